/*
 * Checks that a desktop window runs an engine on the pointer, text and sound backends the engine
 * was built with. The window is made first, and its Compose is applied to the harness options
 * while the engine is built; DesktopHost.Run then drives that engine, and refuses one that
 * measures text by other means. A probe component records the backends once per frame for
 * comparison.
 */
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class BackendsWindowTests
{
    // What the engine's frames see of its backends, frame by frame.
    private sealed class BackendProbe : Component
    {
        public List<(object Pointer, object Text, object Measurer, object? Sound)> Seen { get; } = [];

        /// <summary>
        /// Read during the frames, so that a backend swapped in for the run and put back afterwards
        /// would still be noticed.
        /// </summary>
        protected override void OnUpdate() => Seen.Add((Engine.Pointer.Source, Engine.Ui.TextInput, Engine.Ui.TextMeasurer, Engine.Sound.Output));
    }

    [WindowFact]
    public void TheWindowRunsTheEngineOnTheBackendsItWasBuiltWithAndSwapsNothingIn()
    {
        var window = DemoStage.Window();
        BackendProbe? probe = null;
        using var game = new HeadlessHarness(new CodeSceneSource().Add("P", scene => probe = scene.CreateObject("Probe").AddComponent<BackendProbe>()), compose: o => window.Compose(o)).Start("P");
        var built = (game.Engine.Pointer.Source, game.Engine.Ui.TextInput, game.Engine.Ui.TextMeasurer, game.Engine.Sound.Output);
        Assert.Equal(((object)window.PointerSource, (object)window.TextInput, (object)window.Fonts, (object?)window.SoundOutput), built);

        DesktopHost.Run(game.Engine, window, new DesktopOptions { MaxFrames = 4, Hidden = true, Uncapped = true });

        Assert.Equal(4, probe!.Seen.Count);
        Assert.All(probe.Seen, seen => Assert.Equal(((object)built.Source, (object)built.TextInput, (object)built.TextMeasurer, built.Output), seen));
        Assert.Equal(built, (game.Engine.Pointer.Source, game.Engine.Ui.TextInput, game.Engine.Ui.TextMeasurer, game.Engine.Sound.Output));
    }

    [WindowFact]
    public void AnEngineNotBuiltOnTheWindowsFontsIsRefusedBeforeAWindowOpens()
    {
        // Create is given no window, so this engine measures text with MonospaceTextMeasurer, as
        // the message below says.
        using var game = DemoStage.Create();
        var error = Assert.Throws<ArgumentException>(() => DesktopHost.Run(game.Engine, DemoStage.Window(), new DesktopOptions { MaxFrames = 1, Hidden = true }));
        Assert.StartsWith("the engine measures text with MonospaceTextMeasurer, not the window's fonts: build it with DesktopBackends.Compose", error.Message, StringComparison.Ordinal);
        // A count of zero shows that the refusal came before the engine ran a frame.
        Assert.Equal(0, game.Engine.Clock.FrameCount);
    }
}
