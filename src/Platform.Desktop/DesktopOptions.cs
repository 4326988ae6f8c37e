using System.Drawing;

namespace Orvo.Platform.Desktop;

/// <summary>How <see cref="DesktopHost.Run"/> opens its window and when it stops.</summary>
public sealed class DesktopOptions
{
    /// <summary>Window client size in pixels; portrait 540 x 960 unless told otherwise. The window stays resizable.</summary>
    public Size Size { get; init; } = new(540, 960);

    public string Title { get; init; } = "Orvo";

    /// <summary>Where to save a PNG of frame <see cref="ScreenshotFrame"/>; the run quits after saving it.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The frame (1 = first) captured to <see cref="ScreenshotPath"/>.</summary>
    public long ScreenshotFrame { get; init; } = 1;

    /// <summary>Shows the frame-time overlay from the start; F3 toggles it either way.</summary>
    public bool ShowOverlay { get; init; }

    /// <summary>Ignores the clock's target frame rate and draws as fast as possible (benchmarks).</summary>
    public bool Uncapped { get; init; }

    /// <summary>Opens the window hidden (tests); drawing and screenshots still work.</summary>
    public bool Hidden { get; init; }

    /// <summary>Stops after this many frames when set (tests, benchmarks).</summary>
    public long? MaxFrames { get; init; }

    /// <summary>A fixed frame time in seconds instead of measured time, so a replayed script meets the same game times.</summary>
    public double? FixedFrameSeconds { get; init; }

    /// <summary>Smooths jagged edges as the picture is presented (on unless turned off).</summary>
    public bool SmoothEdges { get; init; } = true;
}
