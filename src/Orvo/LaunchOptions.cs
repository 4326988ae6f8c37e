namespace Orvo.App;

/// <summary>What the command line asked for when starting the game.</summary>
internal sealed record LaunchOptions
{
    public bool Headless { get; init; }

    public int? Frames { get; init; }

    /// <summary>
    /// Left null rather than defaulted, because headless and window runs choose different
    /// fallbacks.
    /// </summary>
    public double? FixedDt { get; init; }

    public int? Stage { get; init; }

    public string? PrefsPath { get; init; }

    public string? LogPath { get; init; }

    public string? InputPath { get; init; }

    public string? RecordPath { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// WindowRunner turns null into frame 1.
    /// </summary>
    public int? ScreenshotFrame { get; init; }

    public string? DeepLink { get; init; }

    public (int Width, int Height) Size { get; init; } = (540, 960);

    public string? ContentPath { get; init; }

    public string? Language { get; init; }

    public string? AnalyticsPath { get; init; }

    /// <summary>Headless frames paced to the wall clock, as a window runs them.</summary>
    public bool Realtime { get; init; }

    /// <summary>Quit as on a signal once standard input reaches its end.</summary>
    public bool QuitOnStdinClose { get; init; }

    /// <summary>Meet every stage once during launch, so no stage's first load is slow (see <see cref="LaunchWarmUp"/>).</summary>
    public bool WarmUp { get; init; } = true;
}
