/*
 * Checks the recorded solution of each listed stage against the scene it belongs to. CheckScene
 * finds the solution and decides which block goes with which stage variant, then CheckBlock
 * validates the stroke and passes each move to ReadMove. ReadMove writes the anchor's end point
 * into a dictionary shared across the block, and CheckBlock finally compares those end points with
 * the success areas of the variant. Nothing is simulated: an anchor is taken to arrive exactly
 * where its last valid move sends it.
 */
using System.Numerics;
using System.Text.Json;
using Orvo.IKController;
using Orvo.Platform.Content;
using Orvo.Platform.Physics;
using Orvo.Platform.Scenes;
using Orvo.Stage;

namespace Orvo.Validation;

/// <summary>
/// Every listed stage carries the <c>solution</c> the playtests replay: <c>moves</c> (each an <c>anchor</c> named
/// by its object name and a <c>to</c>, an object name or a point whose depth is the anchor's own), a drawing
/// <c>stroke</c> of world points, or one such block per stage variant in <c>variants</c>. On a pose stage the moves
/// must leave every judged anchor touching a success area of that variant.
/// </summary>
public sealed class SolutionCheck : IContentCheck
{
    public void Check(ContentInspector content, IList<ContentProblem> problems)
    {
        foreach (var scene in StageList.StageScenes(content))
        {
            CheckScene(scene, problems);
        }
    }

    private static void CheckScene(InspectedScene scene, IList<ContentProblem> problems)
    {
        // The shape is tested before any member is read, because TryGetProperty throws on a JSON
        // value that is not an object.
        if (!scene.Root.TryGetProperty("solution", out var solution))
        {
            problems.Add(new ContentProblem(scene.File, "$.solution", "missing: every stage carries the solution its playtest replays"));
            return;
        }

        if (solution.ValueKind != JsonValueKind.Object)
        {
            problems.Add(new ContentProblem(scene.File, "$.solution", $"expected an object with moves, stroke or variants, found {solution.ValueKind}"));
            return;
        }

        var variants = Variants(scene);
        // A variants member takes over the whole solution: moves or stroke written beside it are
        // not read. Block v is paired with variant v, so the lengths must match before the loop
        // indexes both.
        if (solution.TryGetProperty("variants", out var perVariant))
        {
            if (perVariant.ValueKind != JsonValueKind.Array || perVariant.GetArrayLength() != variants.Count)
            {
                problems.Add(new ContentProblem(scene.File, "$.solution.variants", $"expected one solution per stage variant ({variants.Count})"));
                return;
            }

            for (var v = 0; v < variants.Count; v++)
            {
                CheckBlock(scene, perVariant[v], $"$.solution.variants[{v}]", variants, variants[v], problems);
            }

            return;
        }

        // A single block belongs to the one variant if there is exactly one. With none or several,
        // variant is null, and Shown then leaves out everything beneath any variant, so the block
        // is judged on the objects common to all of them.
        CheckBlock(scene, solution, "$.solution", variants, variants.Count == 1 ? variants[0] : null, problems);
    }

    private static void CheckBlock(InspectedScene scene, JsonElement block, string path, List<SceneObject> variants, SceneObject? variant, IList<ContentProblem> problems)
    {
        var hasMoves = block.TryGetProperty("moves", out var moves);
        var hasStroke = block.TryGetProperty("stroke", out var stroke);
        if (!hasMoves && !hasStroke)
        {
            problems.Add(new ContentProblem(scene.File, path, "expected \"moves\" (anchor drags) or \"stroke\" (a drawn line)"));
            return;
        }

        // The order of the tests matters: GetArrayLength and EnumerateArray throw on anything but
        // an array. A bad stroke does not end the method, so the moves of the same block are still
        // checked.
        if (hasStroke && (stroke.ValueKind != JsonValueKind.Array || stroke.GetArrayLength() < 2 || stroke.EnumerateArray().Any(p => !TryVector(p, out _))))
        {
            problems.Add(new ContentProblem(scene.File, $"{path}.stroke", "expected at least two world points [x, y, z]"));
        }

        // Keyed by anchor, so when an anchor is moved twice the later move replaces the earlier
        // end point.
        var finalPositions = new Dictionary<SceneObject, Vector3>();
        if (hasMoves)
        {
            if (moves.ValueKind != JsonValueKind.Array)
            {
                problems.Add(new ContentProblem(scene.File, $"{path}.moves", "expected a list of { anchor, to }"));
                return;
            }

            var i = 0;
            foreach (var move in moves.EnumerateArray())
            {
                ReadMove(scene, move, $"{path}.moves[{i}]", finalPositions, problems);
                i++;
            }
        }

        // End points are judged just for pose stages; a stroke or a ClearZone means the stage
        // clears by a body reaching the zone, not by where anchors rest.
        if (hasStroke || scene.Components<ClearZone>().Any())
        {
            return;
        }

        var areas = StageRulesCheck.SuccessAreas(scene).Where(a => Shown(a.Owner, variants, variant)).ToList();
        foreach (var anchor in StageRulesCheck.JudgedAnchors(scene).Where(a => Shown(a, variants, variant)))
        {
            // An anchor whose moves were all rejected by ReadMove has no entry either, so it is
            // reported here as well as at the faulty move.
            if (!finalPositions.TryGetValue(anchor, out var at))
            {
                problems.Add(new ContentProblem(scene.File, $"{path}.moves", $"judged anchor \"{anchor.Name}\" is never moved, and the stage clears only when every judged anchor is in a success area"));
                continue;
            }

            var radius = AnchorRadius(anchor);
            // Touching any one shown area satisfies this test; which area accepts which anchor,
            // and whether there are enough of them, is judged in FairnessCheck.
            if (!areas.Any(a => a.Touches(at, radius)))
            {
                problems.Add(new ContentProblem(scene.File, $"{path}.moves", $"judged anchor \"{anchor.Name}\" ends at {StageRulesCheck.Format(at)}, inside no success area of this variant"));
            }
        }
    }

    /// <summary>
    /// Stores an end point after every part of the move has passed; each failure adds one problem
    /// and returns, leaving an end point from an earlier move in place.
    /// </summary>
    private static void ReadMove(InspectedScene scene, JsonElement move, string path, Dictionary<SceneObject, Vector3> finalPositions, IList<ContentProblem> problems)
    {
        if (move.ValueKind != JsonValueKind.Object || !move.TryGetProperty("anchor", out var anchorName) || anchorName.ValueKind != JsonValueKind.String)
        {
            problems.Add(new ContentProblem(scene.File, $"{path}.anchor", "expected the anchor's object name"));
            return;
        }

        var anchor = scene.FindByName(anchorName.GetString()!);
        // The anchor must have the IK component and sit on the layer StageRulesCheck requires of
        // judged anchors. It need not be a judged anchor itself, so helper drags are allowed.
        if (anchor is null || anchor.GetComponent<IKControlAnchor>() is null || anchor.Layer != StageRulesCheck.AnchorLayer)
        {
            var why = anchor is null ? "there is no object of that name" : $"it is not a draggable anchor ({nameof(IKControlAnchor)} on layer {StageRulesCheck.AnchorLayer})";
            problems.Add(new ContentProblem(scene.File, $"{path}.anchor", $"\"{anchorName.GetString()}\": {why}"));
            return;
        }

        if (!move.TryGetProperty("to", out var to))
        {
            problems.Add(new ContentProblem(scene.File, $"{path}.to", "expected an object name or a point [x, y] or [x, y, z]"));
            return;
        }

        Vector3 target;
        if (to.ValueKind == JsonValueKind.String)
        {
            if (scene.FindByName(to.GetString()!) is not { } targetObject)
            {
                problems.Add(new ContentProblem(scene.File, $"{path}.to", $"no object named \"{to.GetString()}\""));
                return;
            }

            // The named object's position in the scene is used, not a place an earlier move in the
            // block would have taken it to.
            target = targetObject.Transform.Position;
        }
        else if (!TryVector(to, out target))
        {
            problems.Add(new ContentProblem(scene.File, $"{path}.to", "expected an object name or a point [x, y] or [x, y, z]"));
            return;
        }

        // A drag keeps the anchor's depth: only x and y of the target count.
        var depth = anchor.Transform.Position.Z;
        // An anchor at depth -1 sent to [1.5, 2] ends at (1.5, 2, -1), and [1.5, 2, 4] gives the
        // same point.
        finalPositions[anchor] = new Vector3(target.X, target.Y, depth);
    }

    /// <summary>
    /// With no sphere collider the radius is 0, so the end point is tested as a bare point.
    /// </summary>
    private static float AnchorRadius(SceneObject anchor) => anchor.GetComponent<SphereCollider>()?.Radius ?? 0f;

    /// <summary>
    /// Null entries are dropped, so the count and indices here are those of the non-null variants.
    /// Without a StageManager the list is empty.
    /// </summary>
    private static List<SceneObject> Variants(InspectedScene scene) =>
        scene.Components<StageManager>().FirstOrDefault() is { } manager ? [.. manager.stages.OfType<SceneObject>()] : [];

    /// <summary>Two or three numbers as a point (z 0 when two); false for anything else.</summary>
    private static bool TryVector(JsonElement value, out Vector3 vector)
    {
        // The array test comes first because GetArrayLength throws on other kinds. [1, 2] gives
        // (1, 2, 0); [1], [1, 2, 3, 4] and [1, "2"] give false.
        vector = default;
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() is < 2 or > 3 || value.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number))
        {
            return false;
        }

        vector = new Vector3(value[0].GetSingle(), value[1].GetSingle(), value.GetArrayLength() == 3 ? value[2].GetSingle() : 0f);
        return true;
    }

    /// <summary>True when <paramref name="obj"/> lies under no stage variant other than <paramref name="variant"/>.</summary>
    private static bool Shown(SceneObject obj, List<SceneObject> variants, SceneObject? variant)
    {
        // Climbs from the object to the root, so a variant counts as being under itself. With
        // variants A and B and variant A chosen, an object inside B is rejected, while one inside
        // A or outside both passes. Active flags play no part, since variants start inactive.
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (variants.Contains(t.Owner) && t.Owner != variant)
            {
                return false;
            }
        }

        return true;
    }
}
