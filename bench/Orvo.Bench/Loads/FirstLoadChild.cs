using System.Diagnostics;
using System.Globalization;
using Orvo.App;
using Orvo.Platform.Hosting;

namespace Orvo.Bench.Loads;

/// <summary>
/// One fresh game process meeting a stage for the first time: the game's own launcher starts it the way a player's
/// launch does (warm-up, launch scene, boot, master scene, then the stage, here chosen as the debug stage), and the
/// frame that builds the stage plus the stage's own first frame are timed. Prints
/// "first-load &lt;stage&gt; &lt;ms&gt; process &lt;ms&gt; warm-up &lt;ms&gt;" (the second figure: from process
/// start to the end of that first frame). Run by <see cref="FirstLoads"/>: <c>first-load-child Stage13 [--no-warm-up]</c>.
/// </summary>
public static class FirstLoadChild
{
    public static int Run(string[] args)
    {
        var stage = args[1];
        var names = GameComposition.LoadContent().Assets.Load<SceneNames>("SceneNames").names;
        var index = names.IndexOf(stage);
        if (index < 0)
        {
            Console.Error.WriteLine($"first-load: no stage '{stage}' in SceneNames");
            return 2;
        }

        var scratch = Directory.CreateTempSubdirectory("orvo-first-load").FullName;
        try
        {
            var options = new LaunchOptions
            {
                Headless = true,
                Frames = 0,
                Stage = index + 1,
                PrefsPath = Path.Combine(scratch, "prefs.json"),
                AnalyticsPath = Path.Combine(scratch, "analytics.db"),
                WarmUp = !args.Contains("--no-warm-up"),
            };
            using var launcher = new GameLauncher(options, TextWriter.Null);
            launcher.Start();
            var host = new HeadlessHost(launcher.Engine);
            var loading = 0.0;
            for (var frame = 0; frame < 30; frame++)
            {
                var start = Stopwatch.GetTimestamp();
                host.Step();
                var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (launcher.Engine.Scenes.ActiveScene?.Name != stage)
                {
                    continue;
                }

                if (loading == 0.0)
                {
                    // This frame built the stage at its end; the next is the stage's first.
                    loading = ms;
                    continue;
                }

                var sinceStart = (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first-load {stage} {loading + ms:F2} process {sinceStart:F0} warm-up {launcher.WarmUpTime.TotalMilliseconds:F0}"));
                launcher.Quit();
                return 0;
            }

            Console.Error.WriteLine($"first-load: {stage} did not load within 30 frames");
            return 1;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }
}
