/*
 * Checks the listed stage scenes and adds a problem for each broken rule to the caller's list.
 * Check reads the stage list, builds a StageGraph per scene and hands it to CheckStage, which runs
 * the variant, Stage component and judgement rules in turn. A problem found by one of these groups
 * does not stop the next, so one run can report several for a scene. Timeline endings are left to
 * TimelineEnding, and distances to SuccessArea.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Orvo.Platform.Content;

namespace Orvo.Validation;

/// <summary>
/// The rules every stage scene listed in <c>SceneNames</c> must meet to be playable: it exists; its stage variants
/// can all be reached by some stage index; each variant's <c>Stage</c> has an introduction that ends by starting
/// play and failures that end by missing, and a play time a new player can meet; miss areas pick a failure that
/// exists; it has judged anchors on the anchors' layer, each with a success area within the character's reach,
/// or a clear zone.
/// </summary>
public sealed class StageRulesCheck : IContentCheck
{
    /// <summary>
    /// Seconds, and both limits are allowed: 10 and 25 pass, 9.9 and 25.1 are reported.
    /// </summary>
    public const float MinPlayTime = 10f;
    public const float MaxPlayTime = 25f;

    /// <summary>How far from its rest position an anchor can be pulled with the body still following.</summary>
    public const float MaxReach = 2.0f;

    /// <summary>
    /// Shared with TagsAndLayersCheck, which asks for a collider on objects in this layer.
    /// </summary>
    public const int AnchorLayer = 6;

    public void Check(ContentSet content, IList<ContentProblem> problems)
    {
        // StageList.Read has already added a problem when it returns null, so nothing more is
        // reported here.
        if (StageList.Read(content, problems) is not { } stages)
        {
            return;
        }

        // The index matters beyond the path: CheckVariants uses it as the scene's stage position
        // to work out which variants can appear.
        foreach (var (name, index) in stages.Names.Select((n, i) => (n, i)))
        {
            var path = $"$.names[{index}]";
            if (!content.Scenes.Contains(name))
            {
                problems.Add(new ContentProblem(StageList.File, path, $"stage scene \"{name}\" does not exist (expected scenes/{name}.json)"));
                continue;
            }

            // A scene that exists but can't be parsed gives null and is passed over, as the loader
            // reports it.
            if (StageGraph.Read(content, name) is { } graph)
            {
                CheckStage(graph, index, stages.Names.Count, problems);
            }
        }

        // The reverse direction: scenes whose name starts with "Stage", matched by case, but which
        // the list leaves out.
        foreach (var scene in content.Scenes.Names.Where(n => n.StartsWith("Stage", StringComparison.Ordinal) && !stages.Names.Contains(n)))
        {
            problems.Add(new ContentProblem(ContentFolder.RelativePath(ContentFolder.ScenesFolder, scene), "$", $"stage scene is not listed in {StageList.File} $.names, so no stage index reaches it"));
        }
    }

    private static void CheckStage(StageGraph graph, int position, int count, IList<ContentProblem> problems)
    {
        var managers = graph.ComponentsOfType("StageManager").ToList();
        if (managers.Count == 0)
        {
            problems.Add(new ContentProblem(graph.File, "$.objects", "no StageManager: a stage scene needs one to activate its stage variant"));
        }

        foreach (var (_, manager) in managers)
        {
            CheckVariants(graph, manager, position, count, problems);
        }

        var stageComponents = graph.ComponentsOfType("Stage").ToList();
        if (stageComponents.Count == 0)
        {
            problems.Add(new ContentProblem(graph.File, "$.objects", "no Stage component: nothing hands the timelines and the play time to the stage"));
        }

        foreach (var (_, stage) in stageComponents)
        {
            CheckStageComponent(graph, stage, problems);
        }

        CheckJudgement(graph, problems);
    }

    private static void CheckVariants(StageGraph graph, StageComponent manager, int position, int count, IList<ContentProblem> problems)
    {
        if (!manager.TryGet("stages", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
        {
            problems.Add(new ContentProblem(graph.File, $"{manager.Path}.stages", "expected a non-empty list of stage variant objects"));
            return;
        }

        var k = list.GetArrayLength();
        var i = 0;
        foreach (var variant in list.EnumerateArray())
        {
            // Resolved from the manager, so the ids are looked up in the scope where the manager
            // was written.
            var target = graph.Resolve(manager, variant);
            if (target is null)
            {
                problems.Add(new ContentProblem(graph.File, $"{manager.Path}.stages[{i}]", $"expected a reference to a variant object, found {variant}"));
            }
            else if (target.Active)
            {
                problems.Add(new ContentProblem(graph.File, target.Path, $"stage variant \"{target.Name}\" must start inactive: StageManager activates the one for the stage index"));
            }

            i++;
        }

        // The scene is shown for stage indices position, position + count, ...; the variant is the index modulo k.
        var reachable = Enumerable.Range(0, k).Select(j => (position + (j * count)) % k).ToHashSet();
        // Example: position 1 of 4 scenes with 2 variants gives 1 % 2 = 1 and 5 % 2 = 1, so
        // variant 0 is reported. With 3 scenes it gives 1 % 2 = 1 and 4 % 2 = 0, and both are
        // reached. Trying k rounds is enough, because the remainders repeat after at most k steps.
        for (var v = 0; v < k; v++)
        {
            if (!reachable.Contains(v))
            {
                problems.Add(new ContentProblem(graph.File, $"{manager.Path}.stages[{v}]", $"variant {v} is never shown: this scene is stage {position} of {count} in SceneNames, so the stage index modulo {k} is always one of {string.Join(", ", reachable.Order())}"));
            }
        }
    }

    private static void CheckStageComponent(StageGraph graph, StageComponent stage, IList<ContentProblem> problems)
    {
        if (!stage.TryGet("playTime", out var playTime) || playTime.ValueKind != JsonValueKind.Number)
        {
            problems.Add(new ContentProblem(graph.File, $"{stage.Path}.playTime", $"expected a play time in seconds from {MinPlayTime} to {MaxPlayTime}"));
        }
        else if (playTime.GetSingle() is var t && (t < MinPlayTime || t > MaxPlayTime))
        {
            problems.Add(new ContentProblem(graph.File, $"{stage.Path}.playTime", $"play time {t.ToString(CultureInfo.InvariantCulture)} s is outside {MinPlayTime} to {MaxPlayTime} s"));
        }

        if (!stage.TryGet("intro", out var intro) || intro.ValueKind == JsonValueKind.Null)
        {
            problems.Add(new ContentProblem(graph.File, $"{stage.Path}.intro", "expected the introduction's TimelineDirector"));
        }
        else
        {
            // The reference is passed on whatever its JSON kind, since TimelineEnding reports one
            // that does not lead to a director. The phase name is what the last activated object
            // has to notify.
            TimelineEnding.Check(graph, stage, intro, $"{stage.Path}.intro", "Title", problems);
        }

        // Returning here also skips the miss areas below, which would have no failure index to be
        // compared with.
        if (!stage.TryGet("failures", out var failures) || failures.ValueKind != JsonValueKind.Array || failures.GetArrayLength() == 0)
        {
            problems.Add(new ContentProblem(graph.File, $"{stage.Path}.failures", "expected at least one failure TimelineDirector"));
            return;
        }

        var i = 0;
        foreach (var failure in failures.EnumerateArray())
        {
            TimelineEnding.Check(graph, stage, failure, $"{stage.Path}.failures[{i}]", "Play", problems);
            i++;
        }

        foreach (var (area, miss) in graph.ComponentsOfType("MissJadgeArea"))
        {
            // An absent number counts as 0, the first failure, and so does one that is not a whole
            // 32-bit integer, such as 1.5.
            var number = miss.TryGet("missPatternNumber", out var n) && n.TryGetInt32(out var v) ? v : 0;
            // The number is a zero-based index: with 3 failures, 0 to 2 pass and 3 is reported.
            // The scene's miss areas are compared with each Stage component that has failures.
            if (number < 0 || number >= failures.GetArrayLength())
            {
                problems.Add(new ContentProblem(graph.File, $"{miss.Path}.missPatternNumber", $"miss area \"{area.Name}\" picks failure {number}, but the Stage at {stage.Path} has {failures.GetArrayLength()} (0 to {failures.GetArrayLength() - 1})"));
            }
        }
    }

    private static void CheckJudgement(StageGraph graph, IList<ContentProblem> problems)
    {
        var judged = JudgedAnchors(graph).ToList();
        var hasClearZone = graph.ComponentsOfType("ClearZone").Any();
        if (judged.Count == 0 && !hasClearZone)
        {
            problems.Add(new ContentProblem(graph.File, "$.objects", "no judged anchor (ClearJadgeNotifier) and no ClearZone: the stage can never be cleared"));
        }

        // Made into a list so the volumes are worked out once and not again for each anchor.
        var areas = SuccessAreas(graph).ToList();
        foreach (var anchor in judged)
        {
            // Comes before the clear zone test, because an anchor has to be pickable in a stage
            // with a clear zone too.
            if (anchor.Layer != AnchorLayer)
            {
                problems.Add(new ContentProblem(graph.File, anchor.Path, $"judged anchor \"{anchor.Name}\" is on layer {anchor.Layer}; the pick ray only takes layer {AnchorLayer}"));
            }

            // A clear zone is another way to clear the stage, so the anchors need no success area
            // within reach.
            if (hasClearZone)
            {
                continue;
            }

            var rest = StageGraph.WorldPosition(anchor);
            // Min throws on an empty sequence of floats. Infinity stands in for "no area" and is
            // beyond any reach, so that case takes the same branch with its own wording.
            var nearest = areas.Count == 0 ? float.PositiveInfinity : areas.Min(a => a.DistanceTo(rest));
            // Exactly 2 still passes. An anchor at the origin and a sphere of radius 0.5 centred
            // at (3, 0, 0) are 3 - 0.5 = 2.5 apart, which is reported.
            if (nearest > MaxReach)
            {
                var what = areas.Count == 0 ? "there is no success area (an object tagged \"SuccessArea\" with a trigger collider)" : $"the nearest success area is {nearest.ToString("0.00", CultureInfo.InvariantCulture)} away";
                problems.Add(new ContentProblem(graph.File, anchor.Path, $"judged anchor \"{anchor.Name}\" rests at {Format(rest)} and {what}; the character reaches {MaxReach}"));
            }
        }
    }

    /// <summary>Anchors whose notifier registers: an enabled ClearJadgeNotifier on an object that is or becomes active.</summary>
    internal static IEnumerable<StageObject> JudgedAnchors(StageGraph graph) =>
        graph.ComponentsOfType("ClearJadgeNotifier").Where(p => p.Component.Enabled).Select(p => p.Owner).Distinct();

    /// <summary>
    /// A tagged object gives one area per trigger sphere or box on it, so it may give several or
    /// none.
    /// </summary>
    internal static IEnumerable<SuccessArea> SuccessAreas(StageGraph graph) =>
        graph.Objects.Where(o => o.Tag == "SuccessArea").SelectMany(SuccessArea.Of);

    /// <summary>
    /// The invariant culture keeps the decimal point the same on all machines; (1.234, 0, -2)
    /// becomes "(1.23, 0, -2)".
    /// </summary>
    internal static string Format(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:0.##}, {v.Y:0.##}, {v.Z:0.##})");
}
