using System.Diagnostics;
using System.Globalization;
using Orvo.Platform.Desktop;
using Orvo.Platform.Hosting;

namespace Orvo.Bench;

/// <summary>
/// Where a rendered frame's time goes: the GPU is flushed and waited for after each pass, so each pass's median
/// includes its rasterisation (which llvmpipe does on the CPU). The flushes cost a little, so the passes add up
/// to somewhat more than an unprofiled frame.
/// </summary>
internal static class RenderPassProfile
{
    public static string Run(HeadlessHarness game, Action step, DesktopFrame frame, Letterbox box, int frames)
    {
        var passes = Enum.GetValues<FramePass>();
        var times = passes.ToDictionary(p => p, _ => new List<double>());
        var present = new List<double>();
        var clock = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            step();
            Finish();
            clock.Restart();
            var last = 0.0;
            frame.Draw(game.Engine, box, passDone: pass =>
            {
                Finish();
                var now = clock.Elapsed.TotalMilliseconds;
                times[pass].Add(now - last);
                last = now;
            });
            Finish();
            present.Add(clock.Elapsed.TotalMilliseconds - last);
        }

        var parts = passes.Select(p => $"{p.ToString().ToLowerInvariant()} {Median(times[p]):0.00}").Append($"present {Median(present):0.00}");
        return string.Create(CultureInfo.InvariantCulture, $"passes (GPU waited after each, medians over {frames} frames, ms): {string.Join(", ", parts)}");
    }

    private static void Finish() => GpuSync.Finish();

    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);
}
