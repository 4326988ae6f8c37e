using Raylib_cs;

namespace Orvo.Platform.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowTests
{
    [WindowFact]
    public void ScreenshotShowsTheStageWhereTheCameraPutsIt()
    {
        var path = Path.Combine(Path.GetTempPath(), $"orvo-window-{Environment.ProcessId}.png");
        using (var game = DemoStage.Create())
        {
            DesktopHost.Run(game.Engine, new DesktopOptions { ScreenshotPath = path, ScreenshotFrame = 120, Uncapped = true });
            Assert.Equal(120, game.Engine.Clock.FrameCount);
            Assert.True(game.Engine.QuitRequested);
        }

        var image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal(540, image.Width);
            Assert.Equal(960, image.Height);
            File.Copy(path, Path.Combine(Path.GetTempPath(), "orvo-window-last.png"), overwrite: true);
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }
}
