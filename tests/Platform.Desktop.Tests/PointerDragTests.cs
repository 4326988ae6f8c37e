/*
 * Drives a real window with xdotool and checks what the engine makes of it. ScriptRunner calls
 * DragScript.Frame on each update, which records a pointer sample and either sends the next
 * command or waits for the last one to show up. FollowPointerWhileHeld moves the anchor meanwhile.
 * Once the script is done or has failed it quits the engine, DesktopHost.Run returns, and the test
 * examines the recorded samples and the anchor's final place.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Input;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;
using Raylib_cs;

namespace Orvo.Platform.Desktop.Tests;

/// <summary>
/// Real X pointer events, sent with xdotool to a real window, reach the engine through the host's pointer source
/// and drag an object. The window is half the render size (270 x 480 for 540 x 960), so the letterbox scaling
/// and the flip to a bottom-left origin are both on the path; it fits the smallest default virtual screen.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PointerDragTests
{
    /// <summary>
    /// The camera stands at z = -6 and the anchor at z = 0, so a depth of 6 keeps the anchor in the
    /// plane it starts in. The expected position uses the same value.
    /// </summary>
    private const float Depth = 6f;

    [PointerWindowFact]
    public void MouseDragArrivesAsOnePressHeldMovesAndOneReleaseAndDragsTheAnchor()
    {
        // xdotool finds the window by its title, so the title must be unique on the display.
        var title = $"orvo-drag-{Guid.NewGuid():N}";
        // Expected positions are doubled and then flipped: window point (50, 100) becomes (100,
        // 200), and 960 - 200 gives (100, 760). Likewise (150, 350) becomes (300, 700) and then
        // (300, 260).
        var script = new DragScript(title,
        [
            new Step("mousemove", new Vector2(50f, 100f), s => s.Position == new Vector2(100f, 760f) && !s.Held),
            new Step("mousedown", null, s => s.Held),
            new Step("mousemove", new Vector2(150f, 350f), s => s.Position == new Vector2(300f, 260f)),
            new Step("mouseup", null, s => !s.Held),
        ]);
        var window = DemoStage.Window();
        using var game = new HeadlessHarness(new CodeSceneSource().Add("Drag", scene => Build(scene, script)), compose: o => window.Compose(o)).Start("Drag");
        var anchor = game.Engine.Scenes.LoadedScenes.Single().FindObject("Anchor")!;
        var start = anchor.Transform.Position;

        // MaxFrames is a last resort. Four steps of about 3000 frames stay below 20,000, so a
        // stuck step reports its own failure first.
        DesktopHost.Run(game.Engine, window, new DesktopOptions { Title = title, Size = new System.Drawing.Size(270, 480), Uncapped = true, MaxFrames = 20_000 });

        // This comes first because its message names the step that failed; the checks below would
        // only show the consequences.
        Assert.True(script.Done, $"the pointer script stopped at step {script.StepIndex}: {script.Failure}");
        var samples = script.Samples;
        var down = samples.FindIndex(s => s.WentDown);
        var up = samples.FindIndex(s => s.WentUp);
        Assert.Single(samples, s => s.WentDown);
        Assert.Single(samples, s => s.WentUp);
        Assert.True(down < up, $"press at sample {down}, release at {up}");
        Assert.Equal(new Vector2(100f, 760f), samples[down].Position);
        Assert.Equal(new Vector2(300f, 260f), samples[up].Position);
        // The range leaves out the release sample, which must already read as not held. The
        // pointer is thus held from the press up to the frame before the release.
        Assert.All(samples[down..up], s => Assert.True(s.Held));
        Assert.DoesNotContain(samples[..down], s => s.Held);
        Assert.DoesNotContain(samples[up..], s => s.Held);

        var camera = Camera.FindMain(game.Engine)!;
        var expected = camera.ScreenToWorldPoint(new Vector3(300f, 260f, Depth));
        // Without this check an anchor that never moved could pass if the target lay near its
        // start.
        Assert.True(Vector3.Distance(start, expected) > 1f, "the drag must end away from where the anchor started");
        Assert.True(Vector3.Distance(anchor.Transform.Position, expected) < 1e-3f, $"anchor at {anchor.Transform.Position}, expected {expected}");
    }

    private static void Build(Scene scene, DragScript script)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.LocalPosition = new Vector3(0f, 1.5f, -6f);
        cam.AddComponent<Camera>();
        var anchor = scene.CreateObject("Anchor");
        anchor.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        var ball = anchor.AddComponent<ShapeRenderer>();
        ball.Shape = ShapeKind.Sphere;
        ball.Radius = 0.3f;
        anchor.AddComponent<FollowPointerWhileHeld>();
        scene.CreateObject("Script").AddComponent<ScriptRunner>().Script = script;
    }

    /// <summary>
    /// WindowPoint is null for the button commands, which act where the pointer already is. Arrived
    /// judges the engine's sample, not xdotool's result.
    /// </summary>
    private sealed record Step(string Command, Vector2? WindowPoint, Func<PointerSample, bool> Arrived);

    /// <summary>Sends one xdotool command at a time and waits, in frames, until the engine sees its effect.</summary>
    private sealed class DragScript(string title, IReadOnlyList<Step> steps)
    {
        private const int FramesPerStep = 3000;
        private string? _window;
        private bool _sent;
        /// <summary>
        /// Counts the frames spent on the current step and, after the last step, the quiet frames.
        /// It returns to 0 when a step arrives, so the quiet count starts fresh.
        /// </summary>
        private int _waited;

        public List<PointerSample> Samples { get; } = [];

        public int StepIndex { get; private set; }

        public bool Done => StepIndex == steps.Count;

        public string? Failure { get; private set; }

        public void Frame(Engine engine)
        {
            var p = engine.Pointer;
            var sample = new PointerSample(p.WentDown, p.Held, p.WentUp, new Vector2(p.Position.X, p.Position.Y));
            // Recorded before anything else, so the start-up and quiet frames are also there for
            // the checks on stray presses.
            Samples.Add(sample);
            if (Done)
            {
                // A few quiet frames after the release show that no stray edge follows it.
                if (_waited++ > 10)
                {
                    // Reached on the twelfth frame after the last step, since _waited is compared
                    // before it is increased.
                    engine.Quit();
                }

                return;
            }

            // The window is mapped a few frames after it opens.
            if (Samples.Count < 10)
            {
                return;
            }

            var step = steps[StepIndex];
            if (!_sent)
            {
                // The sample of this frame was taken before the command went out, so its effect is
                // looked for from the next frame on.
                Failure = Send(step);
                _sent = Failure is null;
                if (!_sent)
                {
                    engine.Quit();
                }

                return;
            }

            if (step.Arrived(sample))
            {
                StepIndex++;
                _sent = false;
                _waited = 0;
            }
            else if (++_waited > FramesPerStep)
            {
                // Setting Failure and quitting leaves StepIndex at the stuck step, which the test
                // then reports.
                Failure = $"{step.Command} did not arrive within {FramesPerStep} frames; last sample {sample}";
                engine.Quit();
            }
        }

        private string? Send(Step step)
        {
            // The window is looked up on the first send and its id kept. The search prints one id
            // per line and the first is used; no line at all counts as a failure.
            if (_window is null)
            {
                var (found, output) = Xdotool("search", "--name", title);
                _window = found ? output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() : null;
                if (_window is null)
                {
                    return $"xdotool found no window named {title}: {output}";
                }
            }

            // A move names the window, so its coordinates are relative to that window. Button
            // commands pass 1, the left button.
            string[] args = step.WindowPoint is { } point
                ? [step.Command, "--window", _window, Coordinate(point.X), Coordinate(point.Y)]
                : [step.Command, "1"];
            var (ok, text) = Xdotool(args);
            return ok ? null : $"xdotool {string.Join(' ', args)} failed: {text}";
        }

        /// <summary>
        /// The cast drops any fraction, so window points should be whole numbers.
        /// </summary>
        private static string Coordinate(float value) => ((int)value).ToString(CultureInfo.InvariantCulture);

        private static (bool Ok, string Output) Xdotool(params string[] args)
        {
            var start = new ProcessStartInfo(PointerWindowFactAttribute.XdotoolPath()!) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var arg in args)
            {
                start.ArgumentList.Add(arg);
            }

            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode == 0, output.Trim());
        }
    }

    private sealed class ScriptRunner : Component
    {
        public DragScript? Script { get; set; }

        /// <summary>
        /// Script is assigned after AddComponent has returned, so it may still be null here.
        /// </summary>
        protected override void OnUpdate() => Script?.Frame(Engine);
    }

    /// <summary>Puts its object under the pointer, at a fixed distance in front of the camera, while the pointer is held.</summary>
    private sealed class FollowPointerWhileHeld : Component
    {
        protected override void OnUpdate()
        {
            // Nothing happens once the pointer is released, so the anchor stays at the last held
            // position, which is what the test compares.
            if (Engine.Pointer.Held && Camera.FindMain(Engine) is { } camera)
            {
                var p = Engine.Pointer.Position;
                Transform.Position = camera.ScreenToWorldPoint(new Vector3(p.X, p.Y, Depth));
            }
        }
    }
}
