using Orvo.Platform.Desktop;

namespace Orvo.App;

/// <summary>Runs the game in a desktop window until it is closed or the screenshot frame is saved.</summary>
internal static class WindowRunner
{
    public static void Run(GameLauncher launcher)
    {
        var window = launcher.Window ?? throw new InvalidOperationException("the game was composed for a headless run");
        var options = launcher.Options;
        DesktopHost.Run(launcher.Engine, window, new DesktopOptions
        {
            Size = new System.Drawing.Size(options.Size.Width, options.Size.Height),
            Title = "Orvo",
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotFrame = options.ScreenshotFrame ?? 1,
            FixedFrameSeconds = options.FixedDt ?? (options.InputPath is not null ? 1.0 / 60.0 : null),
        });
        launcher.Quit();
    }
}
