using Orvo.Platform.Diagnostics;

namespace Orvo.Platform.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class SoundWindowTests
{
    [WindowFact]
    public void TheWindowSaysInOneLineWhetherItCanPlaySoundAndTheGamePlaysOnEitherWay()
    {
        var window = DemoStage.Window();
        using var game = DemoStage.Create(window: window);
        game.Engine.Sound.Play("pick");
        DesktopHost.Run(game.Engine, window, new DesktopOptions { MaxFrames = 5, Hidden = true, Uncapped = true });

        var lines = game.Log.Messages(LogLevel.Info).Where(m => m.StartsWith("audio: ", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        var expected = RaylibSoundOutput.WhyNoDevice() is null ? "audio: sound effects on the default output device" : "audio: no sound card and no sound server found; sound effects are silent";
        Assert.True(lines[0] == expected || lines[0] == "audio: no output device; sound effects are silent", lines[0]);
        Assert.Same(window.SoundOutput, game.Engine.Sound.Output);
        Assert.Equal(5, game.Engine.Clock.FrameCount);
    }
}
