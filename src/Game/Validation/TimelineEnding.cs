/*
 * Checks that a timeline finishes by switching on an object that announces the expected game
 * phase. Check scans the activation ranges for the latest start, then looks up the object that
 * range's track controls through BoundObject and inspects its notifier. Failures are added to the
 * caller's problem list rather than thrown. Faults of the timeline itself are filed under the
 * asset file, while a missing asset reference or an unsuitable target is filed under the scene.
 */
using System.Globalization;
using Orvo.GamePhase;
using Orvo.Platform.Content;
using Orvo.Platform.Scenes;
using Orvo.Platform.Timeline;

namespace Orvo.Validation;

/// <summary>
/// How a stage timeline ends: its last activation must switch on an inactive object whose
/// <c>GamePhaseNotifier</c> carries the expected phase, before the timeline's end.
/// </summary>
internal static class TimelineEnding
{
    public static void Check(ContentInspector content, InspectedScene scene, TimelineDirector director, string path, global::GamePhase phase, IList<ContentProblem> problems)
    {
        if (director.Asset is not { } asset)
        {
            problems.Add(new ContentProblem(scene.File, $"{scene.PathOf(director)}.asset", "expected the timeline as \"asset:Name\""));
            return;
        }

        var assetFile = ContentFolder.RelativePath(ContentFolder.AssetsFolder, asset.Name);
        ActivationTrack? lastTrack = null;
        // Negative infinity lets the first range win whatever its start, even a negative one.
        var lastStart = double.NegativeInfinity;
        var lastPath = "$";
        for (var ti = 0; ti < asset.ActivationTracks.Count; ti++)
        {
            var track = asset.ActivationTracks[ti];
            for (var ri = 0; ri < track.Ranges.Count; ri++)
            {
                // On equal starts the later range in list order wins. If track 0 has ranges
                // starting at 2 and 5 and track 1 has one starting at 5, lastPath ends as
                // $.activationTracks[1].ranges[0].
                if (track.Ranges[ri].Start >= lastStart)
                {
                    lastStart = track.Ranges[ri].Start;
                    lastTrack = track;
                    lastPath = $"$.activationTracks[{ti}].ranges[{ri}]";
                }
            }
        }

        var expectation = $"must end by activating an inactive object whose {nameof(GamePhaseNotifier)} has gamePhase {phase}";
        if (lastTrack is null)
        {
            problems.Add(new ContentProblem(assetFile, "$.activationTracks", $"used by {scene.File} {path}: {expectation}; it has no activation"));
            return;
        }

        // A start exactly at the duration is accepted. There is no return here, so a late
        // activation and a wrong target can both be reported in one run.
        if (lastStart > asset.Duration)
        {
            problems.Add(new ContentProblem(assetFile, lastPath, $"the last activation starts at {lastStart.ToString(CultureInfo.InvariantCulture)} s, after the timeline's duration {asset.Duration.ToString(CultureInfo.InvariantCulture)} s, so it never happens"));
        }

        var target = BoundObject(director, lastTrack);
        var notifier = target?.GetComponent<GamePhaseNotifier>();
        if (target is null || notifier is null || notifier.gamePhase != phase || target.ActiveSelf)
        {
            // The cases follow the order of the condition above, so each may rely on the earlier
            // ones having failed; the final branch is reached only when the target is active with
            // the right phase.
            var found = target is null ? $"binding \"{lastTrack.Binding}\" is not bound by the director at {scene.PathOf(director)}"
                : notifier is null ? $"\"{target.Name}\" has no {nameof(GamePhaseNotifier)}"
                : notifier.gamePhase != phase ? $"\"{target.Name}\" notifies {notifier.gamePhase}"
                : $"\"{target.Name}\" is already active at load, so it notifies at once";
            problems.Add(new ContentProblem(scene.File, path, $"timeline {asset.Name} {expectation}; its last activation ({lastPath}): {found}"));
        }
    }

    /// <summary>The object the track switches: its own target, or the director's binding of its name.</summary>
    private static SceneObject? BoundObject(TimelineDirector director, ActivationTrack track) =>
        track.Target ?? director.Bindings.FirstOrDefault(b => b.Name == track.Binding)?.Object;
}
