/*
 * Reports stages whose pose is ambiguous, already made at the start, out of reach or impossible.
 * Check reads the stage list and hands each loaded scene to CheckStage, which gathers two lists:
 * judged anchors with start point and radius, and success-area volumes with their accepted names
 * and alternatives. Four passes then use those lists: area against area, anchor start against
 * area, area against reach, and a matching of anchors to areas for each variant world.
 * MatchingSize does the last of these and treats an object as one area however many volumes it
 * has.
 */
using System.Globalization;
using Orvo.ClearJadge;
using Orvo.Platform.Content;
using Orvo.Platform.Physics;
using Orvo.Platform.Scenes;

namespace Orvo.Validation;

/// <summary>
/// The rules that keep a stage's pose the only way to clear it: success areas a judged anchor could touch two of at
/// once (areas grown by the anchor's collider must not meet), a judged anchor that starts touching an area it counts
/// in, an area no judged anchor it accepts can reach, and a pose that cannot be made because the areas cannot give
/// every judged anchor one of its own.
/// </summary>
public sealed class FairnessCheck : IContentCheck
{
    /// <summary>Collider radius assumed for a judged anchor whose sphere collider gives none.</summary>
    public const float DefaultAnchorRadius = 0.5f;

    public void Check(ContentInspector content, IList<ContentProblem> problems)
    {
        // Read has already added a problem when it returns null, so leaving here loses no report.
        if (StageList.Read(content, problems) is not { } stages)
        {
            return;
        }

        foreach (var scene in stages.Scenes(content))
        {
            CheckStage(content, scene, problems);
        }
    }

    private static void CheckStage(ContentInspector content, InspectedScene scene, IList<ContentProblem> problems)
    {
        // An anchor without an entry in the start pose falls back to its transform position.
        var pose = StartPose.Of(content, scene);
        var anchors = StageRulesCheck.JudgedAnchors(scene)
            .Select(a => (Anchor: a, Start: pose.TryGetValue(a, out var at) ? at : a.Transform.Position, Radius: AnchorRadius(a)))
            .ToList();
        // Without this exit, a stage that has no judged anchors would get every success area
        // reported as accepting none.
        if (anchors.Count == 0)
        {
            return;
        }

        // One entry per volume, so an object with several volumes appears several times, with the
        // same accepted names and alternatives on each entry.
        var areas = scene.Objects.Where(o => o.Tag == "SuccessArea")
            .SelectMany(o => SuccessArea.Of(o).Select(volume => (Volume: volume, Accepted: Accepted(o), Choices: Alternatives.Of(scene, o))))
            .ToList();

        for (var i = 0; i < areas.Count; i++)
        {
            for (var j = i + 1; j < areas.Count; j++)
            {
                var (a, b) = (areas[i], areas[j]);
                // Volumes of one object may lie close together, and areas whose choices exclude
                // each other are not compared.
                if (a.Volume.Owner == b.Volume.Owner || Alternatives.Exclusive(a.Choices, b.Choices))
                {
                    continue;
                }

                var shared = anchors.Where(x => Accepts(a.Accepted, x.Anchor) && Accepts(b.Accepted, x.Anchor)).ToList();
                if (shared.Count == 0)
                {
                    continue;
                }

                var gap = a.Volume.GapTo(b.Volume);
                var widest = shared.Max(x => x.Radius);
                // An anchor bridges any gap smaller than its diameter, so the widest anchor both
                // areas accept decides. With radius 0.5, areas 0.80 apart are reported and areas
                // exactly 1.00 apart pass.
                if (gap < 2f * widest)
                {
                    problems.Add(new ContentProblem(scene.File, scene.PathOf(b.Volume.Owner), $"success areas \"{a.Volume.Owner.Name}\" and \"{b.Volume.Owner.Name}\" are {F(gap)} apart; a judged anchor's collider (radius {F(widest)}) touches both at once, so they must be at least {F(2f * widest)} apart"));
                }
            }
        }

        foreach (var (anchor, start, radius) in anchors)
        {
            foreach (var (volume, _, _) in areas.Where(x => Accepts(x.Accepted, anchor)))
            {
                if (volume.Touches(start, radius))
                {
                    problems.Add(new ContentProblem(scene.File, scene.PathOf(volume.Owner), $"judged anchor \"{anchor.Name}\" starts at {StageRulesCheck.Format(start)}, touching success area \"{volume.Owner.Name}\": it counts as placed before anything moves"));
                }
            }
        }

        foreach (var (volume, accepted, _) in areas)
        {
            var candidates = anchors.Where(x => Accepts(accepted, x.Anchor)).ToList();
            if (candidates.Count == 0)
            {
                problems.Add(new ContentProblem(scene.File, scene.PathOf(volume.Owner), $"success area \"{volume.Owner.Name}\" accepts no judged anchor of this stage"));
                continue;
            }

            // MinBy throws on an empty sequence of tuples, so the case of no candidates has to
            // leave the loop above. One accepted anchor within reach is enough.
            var nearest = candidates.MinBy(x => volume.DistanceTo(x.Start));
            var distance = volume.DistanceTo(nearest.Start);
            if (distance > StageRulesCheck.MaxReach)
            {
                problems.Add(new ContentProblem(scene.File, scene.PathOf(volume.Owner), $"success area \"{volume.Owner.Name}\" is {F(distance)} from the nearest judged anchor it accepts (\"{nearest.Anchor.Name}\"); the character reaches {F(StageRulesCheck.MaxReach)}"));
            }
        }

        // Each variant the stage can show (testers' debug goals aside) must let every judged anchor hold an area.
        foreach (var world in Alternatives.Worlds(areas.Select(x => x.Choices)))
        {
            var present = areas.Where(x => Alternatives.Compatible(x.Choices, world)).Select(x => (x.Volume.Owner, x.Accepted)).DistinctBy(x => x.Owner).ToList();
            var matched = MatchingSize(anchors.Select(x => x.Anchor).ToList(), present);
            if (matched < anchors.Count)
            {
                problems.Add(new ContentProblem(scene.File, "$.objects", $"{anchors.Count} judged anchors but the success areas can hold only {matched} of them at once: each judged anchor needs an area of its own that accepts it"));
                // One failing world is enough to report, so a scene gets this problem at most
                // once.
                break;
            }
        }
    }

    /// <summary>
    /// Maximum bipartite matching by augmenting paths: holder maps an area index to the anchor
    /// index holding it, and size grows by one for each anchor that finds a place. Say area 0
    /// accepts A and B, area 1 just A. A takes 0; B then asks for 0, A moves to 1, and the result
    /// is 2. Plain first-come assignment would stop at 1.
    /// </summary>
    private static int MatchingSize(List<SceneObject> anchors, List<(SceneObject Owner, HashSet<string>? Accepted)> areas)
    {
        var holder = new Dictionary<int, int>();
        var size = 0;
        for (var a = 0; a < anchors.Count; a++)
        {
            if (Augment(a, []))
            {
                size++;
            }
        }

        return size;

        bool Augment(int a, HashSet<int> seen)
        {
            for (var r = 0; r < areas.Count; r++)
            {
                // seen holds the areas tried for the current anchor; without it two anchors could
                // keep displacing each other and the recursion would not end.
                if (!Accepts(areas[r].Accepted, anchors[a]) || !seen.Add(r))
                {
                    continue;
                }

                if (!holder.TryGetValue(r, out var other) || Augment(other, seen))
                {
                    holder[r] = a;
                    return true;
                }
            }

            return false;
        }
    }

    private static bool Accepts(HashSet<string>? accepted, SceneObject anchor) => accepted is null || accepted.Contains(anchor.Name);

    /// <summary>
    /// Null means no AcceptedAnchors component and lets any anchor in; an empty list lets none in.
    /// </summary>
    private static HashSet<string>? Accepted(SceneObject area) =>
        area.GetComponent<AcceptedAnchors>() is { } accepted ? [.. accepted.anchors] : null;

    private static float AnchorRadius(SceneObject anchor) => anchor.GetComponent<SphereCollider>()?.Radius ?? DefaultAnchorRadius;

    private static string F(float value) => value.ToString("0.00", CultureInfo.InvariantCulture);
}
