/*
 * Checks that each listed stage has a usable solution and, where anchors decide the stage, that
 * the solution's moves really clear it. CheckScene picks one block for the stage or one per
 * variant and hands each to CheckBlock. There ReadMove turns each move into a final anchor
 * position, and these positions are tested against the success areas that StageRulesCheck finds.
 * Faults are added to the shared problem list, and checking goes on wherever the rest can still be
 * read.
 */
using System.Numerics;
using System.Text.Json;
using Orvo.Platform.Content;

namespace Orvo.Validation;

/// <summary>
/// Every listed stage carries the <c>solution</c> the playtests replay: <c>moves</c> (each an <c>anchor</c> named
/// by its object name and a <c>to</c>, an object name or a point whose depth is the anchor's own), a drawing
/// <c>stroke</c> of world points, or one such block per stage variant in <c>variants</c>. On a pose stage the moves
/// must leave every judged anchor touching a success area of that variant.
/// </summary>
public sealed class SolutionCheck : IContentCheck
{
    public void Check(ContentSet content, IList<ContentProblem> problems)
    {
        // Problems found while reading the stage list go into a throwaway list, so this check
        // reports none of them itself.
        if (StageList.Read(content, new List<ContentProblem>()) is not { } stages)
        {
            return;
        }

        // A stage listed twice is checked once, and a listed name without a scene is skipped.
        foreach (var name in stages.Names.Distinct().Where(content.Scenes.Contains))
        {
            if (StageGraph.Read(content, name) is { } graph)
            {
                CheckScene(graph, problems);
            }
        }
    }

    private static void CheckScene(StageGraph graph, IList<ContentProblem> problems)
    {
        if (!graph.Root.TryGetProperty("solution", out var solution))
        {
            problems.Add(new ContentProblem(graph.File, "$.solution", "missing: every stage carries the solution its playtest replays"));
            return;
        }

        if (solution.ValueKind != JsonValueKind.Object)
        {
            problems.Add(new ContentProblem(graph.File, "$.solution", $"expected an object with moves, stroke or variants, found {solution.ValueKind}"));
            return;
        }

        var variants = Variants(graph);
        if (solution.TryGetProperty("variants", out var perVariant))
        {
            // The blocks pair with the variants by position, so the counts must match before
            // indexing; the kind comes first because GetArrayLength throws on anything but an
            // array.
            if (perVariant.ValueKind != JsonValueKind.Array || perVariant.GetArrayLength() != variants.Count)
            {
                problems.Add(new ContentProblem(graph.File, "$.solution.variants", $"expected one solution per stage variant ({variants.Count})"));
                return;
            }

            for (var v = 0; v < variants.Count; v++)
            {
                CheckBlock(graph, perVariant[v], $"$.solution.variants[{v}]", variants, variants[v], problems);
            }

            return;
        }

        // A single block on a stage with one variant is judged with that variant shown. With
        // several variants null is passed, and Shown then leaves only the objects outside all of
        // them to be judged.
        CheckBlock(graph, solution, "$.solution", variants, variants.Count == 1 ? variants[0] : null, problems);
    }

    private static void CheckBlock(StageGraph graph, JsonElement block, string path, List<StageObject> variants, StageObject? variant, IList<ContentProblem> problems)
    {
        var hasMoves = block.TryGetProperty("moves", out var moves);
        var hasStroke = block.TryGetProperty("stroke", out var stroke);
        if (!hasMoves && !hasStroke)
        {
            problems.Add(new ContentProblem(graph.File, path, "expected \"moves\" (anchor drags) or \"stroke\" (a drawn line)"));
            return;
        }

        // A bad stroke is reported without returning, so moves in the same block are still read.
        if (hasStroke && (stroke.ValueKind != JsonValueKind.Array || stroke.GetArrayLength() < 2 || stroke.EnumerateArray().Any(p => !StageGraph.TryVector(p, out _))))
        {
            problems.Add(new ContentProblem(graph.File, $"{path}.stroke", "expected at least two world points [x, y, z]"));
        }

        // Holds one end position per anchor: a later move of the same anchor replaces the earlier
        // one. A move that ReadMove rejects leaves no entry, so its anchor may be reported below
        // as never moved too.
        var finalPositions = new Dictionary<StageObject, Vector3>();
        if (hasMoves)
        {
            if (moves.ValueKind != JsonValueKind.Array)
            {
                problems.Add(new ContentProblem(graph.File, $"{path}.moves", "expected a list of { anchor, to }"));
                return;
            }

            var i = 0;
            foreach (var move in moves.EnumerateArray())
            {
                ReadMove(graph, move, $"{path}.moves[{i}]", finalPositions, problems);
                i++;
            }
        }

        // A stroke or a ClearZone means that the stage is not decided by anchor poses, so the end
        // positions are not judged.
        if (hasStroke || graph.ComponentsOfType("ClearZone").Any())
        {
            return;
        }

        // Areas and anchors are filtered by the same variant, so an anchor cannot pass by touching
        // an area that belongs to another variant.
        var areas = StageRulesCheck.SuccessAreas(graph).Where(a => Shown(a.Owner, variants, variant)).ToList();
        foreach (var anchor in StageRulesCheck.JudgedAnchors(graph).Where(a => Shown(a, variants, variant)))
        {
            if (!finalPositions.TryGetValue(anchor, out var at))
            {
                problems.Add(new ContentProblem(graph.File, $"{path}.moves", $"judged anchor \"{anchor.Name}\" is never moved, and the stage clears only when every judged anchor is in a success area"));
                continue;
            }

            var radius = AnchorRadius(anchor);
            // One area is enough, and different anchors may share it.
            if (!areas.Any(a => a.Touches(at, radius)))
            {
                problems.Add(new ContentProblem(graph.File, $"{path}.moves", $"judged anchor \"{anchor.Name}\" ends at {StageRulesCheck.Format(at)}, inside no success area of this variant"));
            }
        }
    }

    /// <summary>
    /// Validates one move and, only when all of it is good, records where the anchor ends. It
    /// reports the first fault it meets and returns, so a move adds at most one problem.
    /// </summary>
    private static void ReadMove(StageGraph graph, JsonElement move, string path, Dictionary<StageObject, Vector3> finalPositions, IList<ContentProblem> problems)
    {
        if (move.ValueKind != JsonValueKind.Object || !move.TryGetProperty("anchor", out var anchorName) || anchorName.ValueKind != JsonValueKind.String)
        {
            problems.Add(new ContentProblem(graph.File, $"{path}.anchor", "expected the anchor's object name"));
            return;
        }

        var anchor = graph.FindByName(anchorName.GetString()!);
        // A name is not enough: the object must also have the component and be on the layer that
        // make it draggable.
        if (anchor is null || anchor.Component("IKControlAnchor") is null || anchor.Layer != StageRulesCheck.AnchorLayer)
        {
            var why = anchor is null ? "there is no object of that name" : "it is not a draggable anchor (IKControlAnchor on layer 6)";
            problems.Add(new ContentProblem(graph.File, $"{path}.anchor", $"\"{anchorName.GetString()}\": {why}"));
            return;
        }

        if (!move.TryGetProperty("to", out var to))
        {
            problems.Add(new ContentProblem(graph.File, $"{path}.to", "expected an object name or a point [x, y] or [x, y, z]"));
            return;
        }

        // A string is looked up as an object name and gives that object's world position; anything
        // else must read as a point.
        Vector3 target;
        if (to.ValueKind == JsonValueKind.String)
        {
            if (graph.FindByName(to.GetString()!) is not { } targetObject)
            {
                problems.Add(new ContentProblem(graph.File, $"{path}.to", $"no object named \"{to.GetString()}\""));
                return;
            }

            target = StageGraph.WorldPosition(targetObject);
        }
        else if (!StageGraph.TryVector(to, out target))
        {
            problems.Add(new ContentProblem(graph.File, $"{path}.to", "expected an object name or a point [x, y] or [x, y, z]"));
            return;
        }

        // A drag keeps the anchor's depth: only x and y of the target count.
        var depth = StageGraph.WorldPosition(anchor).Z;
        // The depth comes from the anchor's place in the scene, not from an earlier move: an
        // anchor at depth 2 sent to [1, 3] ends at (1, 3, 2), whatever depth a target object has.
        finalPositions[anchor] = new Vector3(target.X, target.Y, depth);
    }

    /// <summary>
    /// Without a SphereCollider or a radius the result is 0, and the anchor is tested as a bare
    /// point.
    /// </summary>
    private static float AnchorRadius(StageObject anchor) =>
        anchor.Component("SphereCollider") is { } c && c.TryGet("radius", out var r) && r.TryGetSingle(out var f) ? f : 0f;

    /// <summary>
    /// Takes the first StageManager whose "stages" is an array, in the order of that array. Entries
    /// that resolve to no object are dropped, so the count can be smaller than the array's length;
    /// without such a manager the list is empty.
    /// </summary>
    private static List<StageObject> Variants(StageGraph graph)
    {
        foreach (var (_, manager) in graph.ComponentsOfType("StageManager"))
        {
            if (manager.TryGet("stages", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                return [.. list.EnumerateArray().Select(v => graph.Resolve(manager, v)).OfType<StageObject>()];
            }
        }

        return [];
    }

    /// <summary>True when <paramref name="obj"/> lies under no stage variant other than <paramref name="variant"/>.</summary>
    private static bool Shown(StageObject obj, List<StageObject> variants, StageObject? variant)
    {
        // The walk starts at the object itself, so a variant's own root is covered too. With
        // variants A and B and A chosen, an object under A or outside both is shown and one under
        // B is not; with null, an object under either is hidden.
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (variants.Contains(o) && o != variant)
            {
                return false;
            }
        }

        return true;
    }
}
