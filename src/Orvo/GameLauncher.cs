using System.Reflection;
using InGame.DebugMode;
using Orvo.Platform;
using Orvo.Platform.Content;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Input;
using Orvo.Platform.Services;
using Orvo.Platform.Storage;
using Orvo.Platform.UI;

namespace Orvo.App;

/// <summary>The composition root of a run: content, engine services, project installers and the host that drives the frames.</summary>
internal sealed class GameLauncher : IDisposable
{
    /// <summary>The scene the game opens first.</summary>
    public const string FirstScene = "Launch";

    private readonly List<IDisposable> _owned = [];

    public GameLauncher(LaunchOptions options, TextWriter stdout)
    {
        Options = options;
        Content = LoadContent(options.ContentPath);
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

        IPointerSource pointer = options.InputPath is null ? new ScriptedPointer() : new ReplayPointer(PointerRecording.Load(options.InputPath));
        if (options.RecordPath is not null)
        {
            Recorder = new RecordingPointer(pointer);
            pointer = Recorder;
        }

        Engine = new Engine(new EngineOptions
        {
            Scenes = Content.Scenes,
            Assets = Content.Assets,
            PreferencesPath = options.PrefsPath ?? Preferences.DefaultPath("Orvo"),
            Pointer = pointer,
            LogSinks = sinks,
            ScreenWidth = options.Size.Width,
            ScreenHeight = options.Size.Height,
            App = new AppInfo(AppVersion(), PrivacyStartup.DetectLanguage(options.Language)),
            AnalyticsPath = options.AnalyticsPath ?? DefaultAnalyticsPath(),
            AnalyticsUpload = AnalyticsUploadSettings.Load(Path.Combine(ConfigDirectory, "analytics.json")),
        });

        // Headless runs measure text with the fonts the window draws, so both break lines alike.
        if (FindFonts(Content.Folder) is { } fonts)
        {
            Engine.Ui.TextMeasurer = FontTextMeasurer.Load(fonts);
        }
        else
        {
            Engine.Log.Warning($"no fonts in {Content.Folder.FontsPath} or beside the game; text is measured with fixed-width metrics");
        }
    }

    public LaunchOptions Options { get; }

    public ContentSet Content { get; }

    public Engine Engine { get; }

    public RecordingPointer? Recorder { get; }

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

        // Headless runs stay independent of a running window: they take their start link but serve no hand-over.
        if (PrivacyStartup.OpenDeepLinks(Engine, Options.DeepLink, listen: !Options.Headless) is { } deepLinks)
        {
            _owned.Add(deepLinks);
        }

        Engine.Start(GameComposition.ProjectInstallers(Content), FirstScene);
        PrivacyStartup.RunStartUpStep();
    }

    /// <summary>Runs <paramref name="frames"/> frames without a window, then quits normally.</summary>
    public void RunHeadless(int frames)
    {
        var host = new HeadlessHost(Engine, Options.FixedDt ?? 1.0 / 60.0);
        host.Step(frames);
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
        Engine.Dispose();
        foreach (var owned in _owned)
        {
            owned.Dispose();
        }
    }

    private static string DefaultAnalyticsPath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Orvo", "analytics.db");
}
