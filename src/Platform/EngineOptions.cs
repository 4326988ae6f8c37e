using System.Diagnostics;
using Orvo.Platform.Analytics;
using Orvo.Platform.Content;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Haptics;
using Orvo.Platform.Input;
using Orvo.Platform.Scenes;
using Orvo.Platform.Services;
using Orvo.Platform.Tracking;

namespace Orvo.Platform;

/// <summary>How a host composes an engine: where scenes, assets and preferences come from, and who feeds the pointer.</summary>
public sealed class EngineOptions
{
    public required ISceneSource Scenes { get; init; }

    public IAssetLibrary Assets { get; init; } = new AssetLibrary();

    /// <summary>Preferences file; null keeps preferences in memory (tests).</summary>
    public string? PreferencesPath { get; init; }

    /// <summary>Custom-event analytics database; null records no events (tests that do not look at analytics).</summary>
    public string? AnalyticsPath { get; init; }

    /// <summary>Where recorded events are uploaded; null or without a collector keeps them local.</summary>
    public AnalyticsUploadSettings? AnalyticsUpload { get; init; }

    /// <summary>The ClickHouse server recorded events are uploaded to instead; null or without a URL keeps them local.</summary>
    public ClickHouseSettings? ClickHouseUpload { get; init; }

    public IPointerSource Pointer { get; init; } = new ScriptedPointer();

    public IReadOnlyList<ILogSink> LogSinks { get; init; } = [];

    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;

    public AppInfo App { get; init; } = new("1.0.0", "en");

    /// <summary>The native haptics entries; this desktop build has none.</summary>
    public IHapticsPlugin Haptics { get; init; } = new NoHapticsPlugin();

    /// <summary>Starts the browser for <see cref="Engine.Urls"/>; null starts the platform's opener process. Tests record instead.</summary>
    public Action<ProcessStartInfo>? UrlLauncher { get; init; }

    /// <summary>The tracking-authorization service of the platform.</summary>
    public TrackingAuthorization Tracking { get; init; } = TrackingAuthorization.Unavailable;

    /// <summary>Most fixed physics steps run in one frame; a long stall drops the rest instead of spiralling.</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 8;
}
