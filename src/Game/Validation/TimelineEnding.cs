/*
 * Checks that a timeline finishes by switching on the object that notifies the expected phase.
 * Check follows the chain from the Stage's reference to the director, to its timeline asset, to
 * the activation that starts last, and through the director's bindings to a scene object. A broken
 * link ends the check early, since the later steps depend on it. Problems in the timeline's own
 * data are reported against the asset file, wrong references and targets against the scene file.
 */
using System.Globalization;
using System.Text.Json;
using Orvo.Platform.Content;

namespace Orvo.Validation;

/// <summary>
/// How a stage timeline ends: its last activation must switch on an inactive object whose
/// <c>GamePhaseNotifier</c> carries the expected phase, before the timeline's end.
/// </summary>
internal static class TimelineEnding
{
    public static void Check(StageGraph graph, StageComponent stage, JsonElement reference, string path, string phase, IList<ContentProblem> problems)
    {
        var directorObject = graph.Resolve(stage, reference);
        // Covers both a reference that resolves to nothing and an object without a director.
        if (directorObject?.Component("TimelineDirector") is not { } director)
        {
            problems.Add(new ContentProblem(graph.File, path, $"expected a reference to an object with a TimelineDirector, found {reference}"));
            return;
        }

        if (!director.TryGet("asset", out var assetRef) || assetRef.GetString() is not { } assetText || !assetText.StartsWith("asset:", StringComparison.Ordinal))
        {
            problems.Add(new ContentProblem(graph.File, $"{director.Path}.asset", "expected the timeline as \"asset:Name\""));
            return;
        }

        var assetName = assetText["asset:".Length..];
        var assetFile = ContentFolder.RelativePath(ContentFolder.AssetsFolder, assetName);
        var own = new List<ContentProblem>();
        if (!graph.Content.Files.TryRead(ContentFolder.AssetsFolder, assetName, own, out var asset))
        {
            // The loader reports the missing or broken asset itself.
            return;
        }

        // Without a duration this is 0, so a last activation that starts later than 0 is reported
        // as past the end.
        var duration = asset.TryGetProperty("duration", out var d) && d.TryGetSingle(out var dv) ? dv : 0f;
        string? lastBinding = null;
        // Lower than any real start, so the first range with a start is taken.
        var lastStart = float.NegativeInfinity;
        var lastPath = "$";
        if (asset.TryGetProperty("activationTracks", out var tracks) && tracks.ValueKind == JsonValueKind.Array)
        {
            var ti = 0;
            foreach (var track in tracks.EnumerateArray())
            {
                var binding = track.TryGetProperty("binding", out var b) && b.ValueKind == JsonValueKind.String ? b.GetString() : null;
                if (track.TryGetProperty("ranges", out var ranges) && ranges.ValueKind == JsonValueKind.Array)
                {
                    var ri = 0;
                    foreach (var range in ranges.EnumerateArray())
                    {
                        // The latest start wins whatever the order of the tracks, and on a tie the
                        // later one in the file: starts of 2, 5 and 5 pick the second 5.
                        if (range.TryGetProperty("start", out var s) && s.TryGetSingle(out var start) && start >= lastStart)
                        {
                            lastStart = start;
                            // Taken from the winning range's track even when null, so a last
                            // activation without a binding is reported below like a timeline
                            // without activations.
                            lastBinding = binding;
                            lastPath = $"$.activationTracks[{ti}].ranges[{ri}]";
                        }

                        ri++;
                    }
                }

                ti++;
            }
        }

        var expectation = $"must end by activating an inactive object whose GamePhaseNotifier has gamePhase {phase}";
        if (lastBinding is null)
        {
            problems.Add(new ContentProblem(assetFile, "$.activationTracks", $"used by {graph.File} {path}: {expectation}; it has no activation"));
            return;
        }

        // A start equal to the duration passes. There is no return here, so the target is still
        // checked and one timeline can get both problems.
        if (lastStart > duration)
        {
            problems.Add(new ContentProblem(assetFile, lastPath, $"the last activation starts at {lastStart.ToString(CultureInfo.InvariantCulture)} s, after the timeline's duration {duration.ToString(CultureInfo.InvariantCulture)} s, so it never happens"));
        }

        // The asset holds just a binding name; the director in the scene says which object it
        // stands for.
        var target = BoundObject(graph, director, lastBinding);
        var notifier = target?.Component("GamePhaseNotifier");
        var notifierPhase = notifier is not null && notifier.TryGet("gamePhase", out var gp) ? PhaseName(gp) : null;
        // The target has to be inactive at load, because the timeline's activation is meant to
        // trigger the notification.
        if (target is null || notifierPhase != phase || target.Active)
        {
            // Tests the causes in the order they depend on each other, so the message names the
            // first broken link. The last text is reached when the phase is right and the object
            // is already active.
            var found = target is null ? $"binding \"{lastBinding}\" is not bound by the director at {director.Path}"
                : notifier is null ? $"\"{target.Name}\" has no GamePhaseNotifier"
                : notifierPhase != phase ? $"\"{target.Name}\" notifies {notifierPhase ?? "nothing"}"
                : $"\"{target.Name}\" is already active at load, so it notifies at once";
            problems.Add(new ContentProblem(graph.File, path, $"timeline {assetName} {expectation}; its last activation ({lastPath}): {found}"));
        }
    }

    private static StageObject? BoundObject(StageGraph graph, StageComponent director, string binding)
    {
        if (!director.TryGet("bindings", out var bindings) || bindings.ValueKind != JsonValueKind.Array)
        {
            return null;
        }

        foreach (var b in bindings.EnumerateArray())
        {
            if (b.ValueKind == JsonValueKind.Object && b.TryGetProperty("name", out var n) && n.GetString() == binding && b.TryGetProperty("object", out var o))
            {
                // The director holds this reference, so it resolves in the director's scope, which
                // may be inside a template instance.
                return graph.Resolve(director, o);
            }
        }

        return null;
    }

    /// <summary>
    /// Accepts the phase as a name or as its number, so 1 and "Play" compare equal. An unknown
    /// number or another JSON kind gives null, which matches no expected phase.
    /// </summary>
    private static string? PhaseName(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString(),
        JsonValueKind.Number when value.TryGetInt32(out var i) => i switch { 0 => "Title", 1 => "Play", 2 => "Clear", 3 => "Miss", _ => null },
        _ => null,
    };
}
