/*
 * Reports what would keep a listed stage from being reached, played, cleared or missed. Check goes
 * through the names by list position, since that position decides which variants a scene can show,
 * and then looks for stage scenes the list leaves out. CheckStage splits the work on a scene:
 * CheckVariants for every StageManager, CheckStageComponent for every Stage, and CheckJudgement
 * once for anchors and areas. The reach, the anchor layer and the helpers at the end are shared
 * with FairnessCheck and SolutionCheck, so changing one of them changes those checks too.
 */
using System.Globalization;
using System.Numerics;
using Orvo.ClearJadge;
using Orvo.MissJadge;
using Orvo.Platform.Content;
using Orvo.Platform.Scenes;
using Orvo.Platform.Timeline;
using Orvo.Stage;
using StageSetup = Orvo.Stage.Stage;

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
    /// Both limits are in seconds and inclusive: 10 and 25 pass.
    /// </summary>
    public const float MinPlayTime = 10f;
    public const float MaxPlayTime = 25f;

    /// <summary>How far from its rest position an anchor can be pulled with the body still following.</summary>
    public const float MaxReach = 2.0f;

    /// <summary>
    /// SolutionCheck demands this same layer of every anchor a solution move names.
    /// </summary>
    public const int AnchorLayer = 6;

    public void Check(ContentInspector content, IList<ContentProblem> problems)
    {
        // The reason for a null list is already among the problems, added by Read.
        if (StageList.Read(content, problems) is not { } stages)
        {
            return;
        }

        // Names are not made distinct here, so a scene listed twice is checked at both positions,
        // each with its own set of reachable variants.
        foreach (var (name, index) in stages.Names.Select((n, i) => (n, i)))
        {
            var path = $"$.names[{index}]";
            if (!content.Content.Scenes.Contains(name))
            {
                problems.Add(new ContentProblem(StageList.File, path, $"stage scene \"{name}\" does not exist (expected scenes/{name}.json)"));
                continue;
            }

            // A scene that exists but does not load gives null and is passed over.
            if (content.Scene(name) is { } scene)
            {
                CheckStage(content, scene, index, stages.Names.Count, problems);
            }
        }

        // The reverse direction: a scene file counts as a stage when its name begins with "Stage",
        // matched by case. Scenes with other names may stay unlisted without a report.
        foreach (var scene in content.Content.Scenes.Names.Where(n => n.StartsWith("Stage", StringComparison.Ordinal) && !stages.Names.Contains(n)))
        {
            problems.Add(new ContentProblem(ContentFolder.RelativePath(ContentFolder.ScenesFolder, scene), "$", $"stage scene is not listed in {StageList.File} $.names, so no stage index reaches it"));
        }
    }

    /// <summary>
    /// position is the scene's zero-based place in the list and count the length of the whole list,
    /// missing scenes included; CheckVariants needs both to work out the stage indices.
    /// </summary>
    private static void CheckStage(ContentInspector content, InspectedScene scene, int position, int count, IList<ContentProblem> problems)
    {
        var managers = scene.Components<StageManager>().ToList();
        if (managers.Count == 0)
        {
            problems.Add(new ContentProblem(scene.File, "$.objects", $"no {nameof(StageManager)}: a stage scene needs one to activate its stage variant"));
        }

        foreach (var manager in managers)
        {
            CheckVariants(scene, manager, position, count, problems);
        }

        var stageComponents = scene.Components<StageSetup>().ToList();
        if (stageComponents.Count == 0)
        {
            problems.Add(new ContentProblem(scene.File, "$.objects", $"no {typeof(StageSetup).Name} component: nothing hands the timelines and the play time to the stage"));
        }

        foreach (var stage in stageComponents)
        {
            CheckStageComponent(content, scene, stage, problems);
        }

        CheckJudgement(scene, problems);
    }

    /// <summary>
    /// Reports null slots, variants that start active, and variants no stage index selects. The
    /// checks are independent, so one slot can be reported for more than one reason.
    /// </summary>
    private static void CheckVariants(InspectedScene scene, StageManager manager, int position, int count, IList<ContentProblem> problems)
    {
        var at = $"{scene.PathOf(manager)}.{nameof(manager.stages)}";
        if (manager.stages.Count == 0)
        {
            problems.Add(new ContentProblem(scene.File, at, "expected a non-empty list of stage variant objects"));
            return;
        }

        var k = manager.stages.Count;
        for (var i = 0; i < k; i++)
        {
            if (manager.stages[i] is not { } variant)
            {
                problems.Add(new ContentProblem(scene.File, $"{at}[{i}]", "expected a reference to a variant object, found null"));
            }
            else if (variant.ActiveSelf)
            {
                problems.Add(new ContentProblem(scene.File, scene.PathOf(variant), $"stage variant \"{variant.Name}\" must start inactive: {nameof(StageManager)} activates the one for the stage index"));
            }
        }

        // The scene is shown for stage indices position, position + count, ...; the variant is the index modulo k.
        var reachable = Enumerable.Range(0, k).Select(j => (position + (j * count)) % k).ToHashSet();
        // Later indices only repeat the first k remainders, so k steps are enough. At position 1
        // of 4 stages with 2 variants, the indices 1 and 5 both give 1, and variant 0 is reported.
        // With 3 stages the indices 1 and 4 give 1 and 0, so both are shown. Every variant is
        // reached when count and k have no common factor.
        for (var v = 0; v < k; v++)
        {
            if (!reachable.Contains(v))
            {
                problems.Add(new ContentProblem(scene.File, $"{at}[{v}]", $"variant {v} is never shown: this scene is stage {position} of {count} in SceneNames, so the stage index modulo {k} is always one of {string.Join(", ", reachable.Order())}"));
            }
        }
    }

    private static void CheckStageComponent(ContentInspector content, InspectedScene scene, StageSetup stage, IList<ContentProblem> problems)
    {
        var at = scene.PathOf(stage);
        // NaN fails both comparisons and would slip through the range pattern, so it needs a test
        // of its own.
        if (stage.playTime is < MinPlayTime or > MaxPlayTime || float.IsNaN(stage.playTime))
        {
            problems.Add(new ContentProblem(scene.File, $"{at}.{nameof(stage.playTime)}", $"play time {stage.playTime.ToString(CultureInfo.InvariantCulture)} s is outside {MinPlayTime} to {MaxPlayTime} s"));
        }

        if (stage.intro is null)
        {
            problems.Add(new ContentProblem(scene.File, $"{at}.{nameof(stage.intro)}", $"expected the introduction's {nameof(TimelineDirector)}"));
        }
        else
        {
            // The introduction is checked against the Title phase, the failures below against
            // Play.
            TimelineEnding.Check(content, scene, stage.intro, $"{at}.{nameof(stage.intro)}", global::GamePhase.Title, problems);
        }

        if (stage.failures.Count == 0)
        {
            // Returning here also skips the miss areas, which have no valid number to pick while
            // the list is empty.
            problems.Add(new ContentProblem(scene.File, $"{at}.{nameof(stage.failures)}", $"expected at least one failure {nameof(TimelineDirector)}"));
            return;
        }

        for (var i = 0; i < stage.failures.Count; i++)
        {
            var path = $"{at}.{nameof(stage.failures)}[{i}]";
            if (stage.failures[i] is not { } failure)
            {
                problems.Add(new ContentProblem(scene.File, path, $"expected a reference to an object with a {nameof(TimelineDirector)}, found null"));
                continue;
            }

            TimelineEnding.Check(content, scene, failure, path, global::GamePhase.Play, problems);
        }

        // A miss area's number is an index into failures: with 3 failures 0 to 2 pass and 3 is
        // reported. The loop runs for each Stage component, so with several of them the number
        // must fit every one. A null slot still counts as a valid index here, having been reported
        // above.
        foreach (var miss in scene.Components<MissJadgeArea>())
        {
            var number = miss.missPatternNumber;
            if (number < 0 || number >= stage.failures.Count)
            {
                problems.Add(new ContentProblem(scene.File, $"{scene.PathOf(miss)}.{nameof(miss.missPatternNumber)}", $"miss area \"{miss.Owner.Name}\" picks failure {number}, but the Stage at {at} has {stage.failures.Count} (0 to {stage.failures.Count - 1})"));
            }
        }
    }

    /// <summary>
    /// A scene needs a judged anchor or a ClearZone. The layer rule holds for judged anchors in
    /// both kinds of stage, while the distance rule applies just where no ClearZone exists.
    /// </summary>
    private static void CheckJudgement(InspectedScene scene, IList<ContentProblem> problems)
    {
        var judged = JudgedAnchors(scene).ToList();
        var hasClearZone = scene.Components<ClearZone>().Any();
        if (judged.Count == 0 && !hasClearZone)
        {
            problems.Add(new ContentProblem(scene.File, "$.objects", $"no judged anchor ({nameof(ClearJadgeNotifier)}) and no {nameof(ClearZone)}: the stage can never be cleared"));
        }

        var areas = SuccessAreas(scene).ToList();
        foreach (var anchor in judged)
        {
            if (anchor.Layer != AnchorLayer)
            {
                problems.Add(new ContentProblem(scene.File, scene.PathOf(anchor), $"judged anchor \"{anchor.Name}\" is on layer {anchor.Layer}; the pick ray only takes layer {AnchorLayer}"));
            }

            if (hasClearZone)
            {
                continue;
            }

            var rest = anchor.Transform.Position;
            // Min throws on an empty sequence, so no areas is treated as infinitely far, which
            // exceeds MaxReach and leads to the same report with its own wording. The distance is
            // measured from the anchor's transform position, whereas FairnessCheck measures from
            // the start pose.
            var nearest = areas.Count == 0 ? float.PositiveInfinity : areas.Min(a => a.DistanceTo(rest));
            if (nearest > MaxReach)
            {
                var what = areas.Count == 0 ? "there is no success area (an object tagged \"SuccessArea\" with a trigger collider)" : $"the nearest success area is {nearest.ToString("0.00", CultureInfo.InvariantCulture)} away";
                problems.Add(new ContentProblem(scene.File, scene.PathOf(anchor), $"judged anchor \"{anchor.Name}\" rests at {Format(rest)} and {what}; the character reaches {MaxReach}"));
            }
        }
    }

    /// <summary>Anchors whose notifier registers: an enabled ClearJadgeNotifier on an object that is or becomes active.</summary>
    internal static IEnumerable<SceneObject> JudgedAnchors(InspectedScene scene) =>
        scene.Components<ClearJadgeNotifier>().Where(n => n.Enabled).Select(n => n.Owner).Distinct();

    /// <summary>
    /// Yields volumes, not objects: a tagged object contributes whatever SuccessArea.Of finds on
    /// it, which may be several. Variants are not filtered here; SolutionCheck does that by owner.
    /// </summary>
    internal static IEnumerable<SuccessArea> SuccessAreas(InspectedScene scene) =>
        scene.Objects.Where(o => o.Tag == "SuccessArea").SelectMany(SuccessArea.Of);

    /// <summary>
    /// At most two decimals, with trailing zeros dropped and a point as separator in every culture:
    /// (1.5, 0, -2).
    /// </summary>
    internal static string Format(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:0.##}, {v.Y:0.##}, {v.Z:0.##})");
}
