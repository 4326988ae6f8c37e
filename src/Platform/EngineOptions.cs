using System.Diagnostics;
using Orvo.Platform.Analytics;
using Orvo.Platform.Audio;
using Orvo.Platform.Content;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Haptics;
using Orvo.Platform.Input;
using Orvo.Platform.Scenes;
using Orvo.Platform.Services;
using Orvo.Platform.Tracking;
using Orvo.Platform.UI;

namespace Orvo.Platform;

/// <summary>
/// How a host composes an engine: where scenes, assets and preferences come from, and every backend it runs on
/// (pointer, keyboard text, text metrics, sound, haptics, tracking, the URL opener, the deep-link transport). An engine keeps the backends it
/// was built with; nothing is swapped into a running engine.
/// </summary>
public sealed record EngineOptions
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

    /// <summary>Keyboard text for the focused input field; scripted (none typed) unless a window supplies its own.</summary>
    public ITextInputSource TextInput { get; init; } = new ScriptedTextInput();

    /// <summary>Measures label text; fixed-width metrics unless the host loads the fonts the window draws with.</summary>
    public ITextMeasurer TextMeasurer { get; init; } = new MonospaceTextMeasurer();

    /// <summary>Where sound effects are played; null plays them nowhere (headless).</summary>
    public ISoundOutput? SoundOutput { get; init; }

    public IReadOnlyList<ILogSink> LogSinks { get; init; } = [];

    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;

    public AppInfo App { get; init; } = new("1.0.0", "en");

    /// <summary>The native haptics entries; this desktop build has none.</summary>
    public IHapticsPlugin Haptics { get; init; } = new NoHapticsPlugin();

    /// <summary>Starts the browser for <see cref="Engine.Urls"/>; null starts the platform's opener process. Tests record instead.</summary>
    public Action<ProcessStartInfo>? UrlLauncher { get; init; }

    /// <summary>Where deep links from later starts come from; null receives none. It is asked to listen as the engine is built.</summary>
    public IDeepLinkTransport? DeepLinkTransport { get; init; }

    /// <summary>The deep link this start was given (the command line's); null or empty for none.</summary>
    public string? StartDeepLink { get; init; }

    /// <summary>The tracking-authorization service of the platform.</summary>
    public TrackingAuthorization Tracking { get; init; } = TrackingAuthorization.Unavailable;

    /// <summary>
    /// Binds the process-wide statics (<see cref="Engine.Current"/>, R3's default providers and unhandled-exception
    /// handler) to this engine from its start to its disposal, as the game's static facades need. One such engine
    /// runs in a process at a time: a second one fails at its start. Engines without it run side by side.
    /// </summary>
    public bool BindStatics { get; init; }

    /// <summary>
    /// The wall clock that time-outs and back-offs outside the frame run on: the analytics writer's retries and
    /// flushes, the uploaders' polls and retries, the preferences' wait for another process's save. The system clock
    /// unless a test drives a fake one. Not the game-time <see cref="Engine.TimeProvider"/>, which stops while the
    /// game is paused.
    /// </summary>
    public TimeProvider WallClock { get; init; } = TimeProvider.System;

    /// <summary>Most fixed physics steps run in one frame; a long stall drops the rest instead of spiralling.</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 8;
}
