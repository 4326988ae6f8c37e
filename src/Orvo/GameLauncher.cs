using System.Reflection;
using InGame.DebugMode;
using Orvo.Platform;
using Orvo.Platform.Analytics;
using Orvo.Platform.Content;
using Orvo.Platform.Desktop;
using Orvo.Platform.Desktop.DeepLinks;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Input;
using Orvo.Platform.Rendering;
using Orvo.Platform.Services;
using Orvo.Platform.Storage;
using Orvo.Platform.Tracking;
using Orvo.Platform.UI;

namespace Orvo.App;

/// <summary>The composition root of a run: content, engine services, project installers and the host that drives the frames.</summary>
internal sealed class GameLauncher : IDisposable
{
    /// <summary>The scene the game opens first.</summary>
    public const string FirstScene = "Launch";

    private readonly List<IDisposable> _owned = [];
    private readonly string? _aloneWarning;

    /// <param name="options">What the command line asked for.</param>
    /// <param name="stdout">Where <c>--log -</c> writes.</param>
    /// <param name="channel">This game's hand-over endpoint, claimed by the caller; the launcher serves and closes it.</param>
    /// <param name="aloneWarning">Why one game per preferences file could not be made sure of, to be logged; null when it was.</param>
    public GameLauncher(LaunchOptions options, TextWriter stdout, DeepLinkChannel? channel = null, string? aloneWarning = null)
    {
        Options = options;
        if (channel is not null)
        {
            _owned.Add(channel);
        }

        _aloneWarning = aloneWarning;
        Content = LoadContent(options.ContentPath);
        if (options.WarmUp)
        {
            WarmUpTime = LaunchWarmUp.Run(Content);
        }

        var sinks = new List<ILogSink>();
        if (options.LogPath == "-")
        {
            sinks.Add(new TextWriterLogSink(stdout));
        }
        else if (options.LogPath is not null)
        {
            var writer = new StreamWriter(options.LogPath, append: false);
            _owned.Add(writer);
            sinks.Add(new TextWriterLogSink(writer));
        }

        // Every backend is chosen here, before the engine exists: a window run measures text with the fonts it draws
        // with and takes the window's pointer (unless a script is replayed), keyboard and sound.
        var fontFolder = FindFonts(Content.Folder);
        var fonts = fontFolder is null ? null : FontTextMeasurer.Load(fontFolder);
        if (!options.Headless)
        {
            if (DisplayProbe.WhyNoDisplay() is { } reason)
            {
                throw new IOException($"cannot open a window: {reason}; run with --headless --frames N instead");
            }

            Window = new DesktopBackends(fonts ?? throw new IOException($"no fonts in {Content.Folder.FontsPath} or beside the game: the window needs them to draw text"));
        }

        IPointerSource pointer = options.InputPath is not null ? new ReplayPointer(PointerRecording.Load(options.InputPath)) : Window?.PointerSource ?? new ScriptedPointer();
        if (options.RecordPath is not null)
        {
            Recorder = new RecordingPointer(pointer);
            pointer = Recorder;
        }

        var upload = AnalyticsUploadSettings.Load(Path.Combine(ConfigDirectory, "analytics.json"));
        var clickHouse = ClickHouseSettings.Load(Path.Combine(ConfigDirectory, "clickhouse.json"));
        if (upload.CollectorUrl is not null && clickHouse.Url is not null)
        {
            throw new ContentException(Path.Combine(ConfigDirectory, "clickhouse.json"), "$.url", $"expected no ClickHouse server while analytics.json names a collector: events go to one target (unset {ClickHouseSettings.EnvironmentPrefix}URL or clear one of the two)");
        }

        var (renderWidth, renderHeight) = PlayArea.Fit(options.Size.Width, options.Size.Height);
        var engineOptions = new EngineOptions
        {
            Scenes = Content.Scenes,
            Assets = Content.Assets,
            PreferencesPath = options.PrefsPath ?? Preferences.DefaultPath("Orvo"),
            Pointer = pointer,
            LogSinks = sinks,
            ScreenWidth = renderWidth,
            ScreenHeight = renderHeight,
            App = new AppInfo(AppVersion(), PrivacyStartup.DetectLanguage(options.Language)),
            AnalyticsPath = options.AnalyticsPath ?? DefaultAnalyticsPath(),
            AnalyticsUpload = upload,
            ClickHouseUpload = clickHouse,
            Tracking = TrackingSettings.Load(Path.Combine(ConfigDirectory, "tracking.json")).CreateService(),
            BindStatics = true,
            StartDeepLink = options.DeepLink,
            DeepLinkTransport = channel is { IsOwner: true } ? channel : null,
            TextMeasurer = fonts is null ? new MonospaceTextMeasurer() : fonts,
        };
        Engine = new Engine(Window is null ? engineOptions : Window.Compose(engineOptions, keepPointer: true));
        if (fonts is null)
        {
            Engine.Log.Warning($"no fonts in {Content.Folder.FontsPath} or beside the game; text is measured with fixed-width metrics");
        }

        // Ctrl+C, logout and a closed terminal end the run the way the close button does.
        _owned.Add(new QuitSignals(Engine, time: Engine.WallClock));
        if (options.QuitOnStdinClose)
        {
            WatchStandardInput(Engine);
        }
    }

    public LaunchOptions Options { get; }

    public ContentSet Content { get; }

    public Engine Engine { get; }

    public RecordingPointer? Recorder { get; }

    /// <summary>The window's backends the engine was built on; null for a headless run.</summary>
    public DesktopBackends? Window { get; }

    /// <summary>How long the launch warm-up took (zero when it was skipped).</summary>
    public TimeSpan WarmUpTime { get; }

    private string ConfigDirectory => GameComposition.ConfigDirectory(Content);

    public static ContentSet LoadContent(string? contentPath) => GameComposition.LoadContent(contentPath);

    // A content folder of its own may leave the fonts out; the game's shipped ones stand in.
    private static string? FindFonts(ContentFolder content)
    {
        static bool Has(string folder) => File.Exists(Path.Combine(folder, FontTextMeasurer.LatinFileName)) && File.Exists(Path.Combine(folder, FontTextMeasurer.JapaneseFileName));
        if (Has(content.FontsPath))
        {
            return content.FontsPath;
        }

        try
        {
            var shipped = ContentFolder.Find().FontsPath;
            return Has(shipped) ? shipped : null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Drops build metadata after the plus sign: 1.4.0+abc becomes 1.4.0. With no attribute the
    /// whole chain yields null and 1.0.0 is used.
    /// </summary>
    public static string AppVersion() =>
        typeof(GameLauncher).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "1.0.0";

    /// <summary>Builds the project scope and requests the first scene (built before this returns).</summary>
    public void Start()
    {
        if (Options.Stage is { } stage)
        {
            DebugData.DebugStageIndex = stage;
        }

        PrivacyStartup.LoadSettings(ConfigDirectory);

        if (_aloneWarning is not null)
        {
            Engine.Log.Warning("later starts on these preferences cannot be handed to this game: " + _aloneWarning);
        }

        Engine.Start(GameComposition.ProjectInstallers(Content), FirstScene);
        PrivacyStartup.RunStartUpStep();
    }

    /// <summary>
    /// Runs frames without a window, then quits normally: <paramref name="frames"/> of them (all when null), as fast
    /// as they go or, with <see cref="LaunchOptions.Realtime"/>, paced to the wall clock; a quit request ends it early.
    /// </summary>
    public void RunHeadless(int? frames)
    {
        var host = new HeadlessHost(Engine, Options.FixedDt ?? 1.0 / 60.0);
        if (Options.Realtime)
        {
            host.RunPaced(frames);
        }
        else
        {
            host.Step(frames ?? 0);
        }

        Quit();
    }

    public void Quit()
    {
        Engine.Quit();
        if (Recorder is not null && Options.RecordPath is not null)
        {
            Recorder.Recording.Save(Options.RecordPath);
        }
    }

    public void Dispose()
    {
        // The engine goes first because its log sinks may still write to the file held in _owned.
        Engine.Dispose();
        foreach (var owned in _owned)
        {
            owned.Dispose();
        }
    }

    /// <summary>A supervisor (or a test) that goes away closes our standard input; the run then ends as on a signal.</summary>
    private static void WatchStandardInput(Engine engine)
    {
        var watcher = new Thread(() =>
        {
            try
            {
                using var input = Console.OpenStandardInput();
                var buffer = new byte[256];
                while (input.Read(buffer, 0, buffer.Length) > 0)
                {
                }
            }
            catch (IOException)
            {
            }

            engine.RequestQuit("standard input closed");
        })
        { IsBackground = true, Name = "standard input watch" };
        watcher.Start();
    }

    private static string DefaultAnalyticsPath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Orvo", "analytics.db");
}
