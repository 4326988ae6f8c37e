using System.Diagnostics;
using System.Globalization;
using Orvo.Platform.Desktop;
using Raylib_cs;

namespace Orvo.Bench;

/// <summary>
/// Frame times in a real 540 x 960 window with no frame cap: a stage-sized scene (see <see cref="RenderBenchScene"/>) drawn
/// by the renderer (scene, post pass, UI) against an empty frame (clear and present) in the same window and run. Blocks of the two
/// alternate so that machine noise hits both alike. Run with <c>render [frames] [screenshot.png]</c>.
/// </summary>
public static class RenderFrameTimes
{
    private const int Block = 100;

    public static int Run(string[] args)
    {
        var stage = args.Contains("stage");
        var rest = args.Where(a => a != "stage").ToArray();
        var frames = rest.Length > 1 ? int.Parse(rest[1], CultureInfo.InvariantCulture) : 600;
        var screenshot = rest.Length > 2 ? Path.GetFullPath(rest[2]) : null;
        if (DisplayProbe.WhyNoDisplay() is { } reason)
        {
            Console.Error.WriteLine("render benchmark skipped: " + reason);
            return 1;
        }

        using var game = stage ? ShippedStagePlaying() : RenderBenchScene.Create();

        // The shipped stage stands still in play (its play time would run out over a long run); the bench scene moves.
        Action step = stage ? () => { } : () => game.Step();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "render benchmark");
        Raylib.SetTargetFPS(0);
        try
        {
            using var frame = new DesktopFrame(game.Engine.Log, showOverlay: false, (Orvo.Platform.UI.FontTextMeasurer)game.Engine.Ui.TextMeasurer);
            var box = Letterbox.Fit(540, 960, game.Engine.Screen.Width, game.Engine.Screen.Height);

            // Warm up: shaders, meshes and glyphs load on first use; the game reaches its play phase.
            for (var i = 0; i < 120; i++)
            {
                step();
                frame.Draw(game.Engine, box);
            }

            // Each variant turns one cost off, measured in the same run and blocks as the full frame.
            var variants = new (string Name, Action<DesktopFrame, bool> Set)[]
            {
                ("full", (_, _) => { }),
                ("no glow", (f, off) => f.Post.Glow = !off),
                ("no edge smoothing", (f, off) => f.Post.SmoothEdges = !off),
                ("glow in a quarter-size pass of its own", (f, on) => f.Post.InlineGlow = !on),
                ("plain copy to the window (no effects, no smoothing)", (f, off) => f.Post.PlainCopy = off),
            };
            var empty = new List<double>();
            var times = variants.Select(_ => new List<double>()).ToArray();
            var clock = new Stopwatch();
            while (times[0].Count < frames)
            {
                for (var i = 0; i < Block; i++)
                {
                    clock.Restart();
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Raylib_cs.Color.Black);
                    Raylib.EndDrawing();
                    empty.Add(clock.Elapsed.TotalMilliseconds);
                }

                for (var v = 0; v < variants.Length; v++)
                {
                    variants[v].Set(frame, true);
                    for (var i = 0; i < Block; i++)
                    {
                        step();
                        clock.Restart();
                        frame.Draw(game.Engine, box);
                        times[v].Add(clock.Elapsed.TotalMilliseconds);
                    }

                    variants[v].Set(frame, false);
                }
            }

            var rendered = times[0];
            var profile = RenderPassProfile.Run(game, step, frame, box, 200);
            if (screenshot is not null)
            {
                frame.Draw(game.Engine, box, () =>
                {
                    var image = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(image, screenshot);
                    Raylib.UnloadImage(image);
                });
            }

            var e = Median(empty);
            var r = Median(rendered);
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"render{(stage ? " stage 1 in play" : "")} 540x960 ({game.Engine.Screen.Width}x{game.Engine.Screen.Height} target, {frame.Scene.DrawCalls} draws): median {r:0.00} ms (p90 {Percentile(rendered, 0.9):0.00}) over {rendered.Count} frames; empty frame median {e:0.00} ms (p90 {Percentile(empty, 0.9):0.00}) over {empty.Count}; ratio {r / e:0.00}x"));
            for (var v = 1; v < variants.Length; v++)
            {
                var m = Median(times[v]);
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {variants[v].Name}: median {m:0.00} ms, {m / e:0.00}x the empty frame ({(1 - (m / r)) * 100:0}% less than the full frame)"));
            }

            Console.Out.WriteLine(profile);
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // Stage 1 of the shipped game, played: the character with its face, the rings, the goal, the play screen and
    // the full post-processing, as the player sees it with a hand lifted halfway to its goal.
    private static Orvo.Platform.Hosting.HeadlessHarness ShippedStagePlaying()
    {
        var content = GameComposition.LoadContent();
        var fonts = Orvo.Platform.UI.FontTextMeasurer.Load(content.Folder.FontsPath);
        var game = new Orvo.Platform.Hosting.HeadlessHarness(content.Scenes, content.Assets, Path.Combine(Path.GetTempPath(), $"orvo-render-bench-{Environment.ProcessId}.json"), bindStatics: true, compose: o => o with { TextMeasurer = fonts });
        game.Start("Boot", [.. GameComposition.ProjectInstallers(content)]);
        game.Step(3);
        game.Engine.ProjectScope.Resolve<IGamePhase>().ChangePhase(global::GamePhase.Play);
        game.Step(60);
        var hand = game.ActiveScene.FindObject("RightHandAnchor")!.Transform;
        var goal = game.ActiveScene.FindObject("SuccessAreaRight")!.Transform.Position;
        hand.Position = System.Numerics.Vector3.Lerp(hand.Position, goal, 0.5f);
        game.Step(30);
        return game;
    }

    private static double Median(List<double> values) => Percentile(values, 0.5);

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }
}
