using Orvo.Platform.Analytics;
using Orvo.Platform.Animation;
using Orvo.Platform.Content;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Haptics;
using Orvo.Platform.Injection;
using Orvo.Platform.Input;
using Orvo.Platform.Net;
using Orvo.Platform.Physics;
using Orvo.Platform.Physics2D;
using Orvo.Platform.Reactive;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;
using Orvo.Platform.Services;
using Orvo.Platform.Storage;
using Orvo.Platform.Time;
using Orvo.Platform.Tracking;
using Orvo.Platform.Tweening;
using Orvo.Platform.UI;
using R3;

namespace Orvo.Platform;

/// <summary>
/// One run of the engine: clock, scenes, physics, animation, UI, input and storage, stepped one frame at a time on
/// one thread. A window backend and the headless host drive it the same way, through <see cref="RunFrame"/>.
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly FixedStepper _fixedSteps;
    private bool _disposed;
    private volatile bool _quitRequested;
    private volatile string? _quitReason;
    private bool _quitDone;

    public Engine(EngineOptions options)
    {
        Log = new Log();
        foreach (var sink in options.LogSinks)
        {
            Log.AddSink(sink);
        }

        Clock = new Clock();
        Log.UseFrameCounter(() => Clock.FrameCount);
        Screen = new Screen(options.ScreenWidth, options.ScreenHeight);
        Pointer = new PointerInput(options.Pointer);
        Prefs = options.PreferencesPath is null ? Preferences.InMemory(Log) : Preferences.Open(options.PreferencesPath, Log);
        Assets = options.Assets;
        App = options.App;
        Haptics = options.Haptics;
        Analytics = options.AnalyticsPath is null
            ? CustomEventAnalytics.Disabled(Log, () => Clock.FrameCount)
            : CustomEventAnalytics.Open(options.AnalyticsPath, Log, () => Clock.FrameCount, options.AnalyticsUpload, options.ClickHouseUpload);
        TimeProvider = new GameTimeProvider { UnhandledException = e => Log.Exception(e, "timer callback") };
        FrameProvider = new GameFrameProvider { UnhandledException = e => Log.Exception(e, "frame callback") };
        Lifecycle = new Lifecycle(Clock, Log);
        Scenes = new SceneManager(options.Scenes, (name, building) => new Scene(this, name, building), Lifecycle, Prefs, Log);
        Physics = new PhysicsWorld(Log);
        Physics2D = new Physics2DWorld();
        _fixedSteps = new FixedStepper(Clock, options.MaxFixedStepsPerFrame, Physics, Physics2D);
        Animation = new AnimationSystem(Clock);
        Ui = new UiSystem(Clock, Screen, Pointer, Log);
        Tweens = new TweenRunner(Clock, Log);
        Cameras = new CameraSystem();
        Web = new WebRequests();
        Urls = new UrlOpener(Log, options.UrlLauncher);
        DeepLinks = new DeepLinkInbox(Log);
        Sound = new Audio.SoundPlayer();
        Tracking = options.Tracking;
        Tracking.BindLog(Log);
        Current = this;
    }

    /// <summary>
    /// The engine of this run, for the game's static facades (saved settings, haptics) that have no owner to ask.
    /// Components reach the engine through <see cref="Component.Engine"/>.
    /// </summary>
    public static Engine Current
    {
        get => s_current ?? throw new InvalidOperationException("no engine is running");
        private set => s_current = value;
    }

    private static Engine? s_current;

    public Log Log { get; }

    public Clock Clock { get; }

    public Screen Screen { get; }

    public PointerInput Pointer { get; }

    public Preferences Prefs { get; }

    public IAssetLibrary Assets { get; }

    public AppInfo App { get; }

    public IHapticsPlugin Haptics { get; }

    /// <summary>The engine's custom-event analytics; drained on <see cref="Quit"/> and <see cref="Dispose"/>.</summary>
    public CustomEventAnalytics Analytics { get; }

    public GameTimeProvider TimeProvider { get; }

    public GameFrameProvider FrameProvider { get; }

    public Lifecycle Lifecycle { get; }

    public SceneManager Scenes { get; }

    public PhysicsWorld Physics { get; }

    public Physics2DWorld Physics2D { get; }

    public AnimationSystem Animation { get; }

    public UiSystem Ui { get; }

    public TweenRunner Tweens { get; }

    /// <summary>The enabled cameras of this engine.</summary>
    public CameraSystem Cameras { get; }

    /// <summary>Sound effects; silent until the host gives them an output.</summary>
    public Audio.SoundPlayer Sound { get; }

    /// <summary>HTTP requests with a time-out, awaited from routines; one shared client per engine.</summary>
    public WebRequests Web { get; }

    /// <summary>Opens http and https pages in the user's browser.</summary>
    public UrlOpener Urls { get; }

    /// <summary>Deep links from the command line or a second start, delivered on the frame thread.</summary>
    public DeepLinkInbox DeepLinks { get; }

    /// <summary>The phone platform's tracking-authorization service (unavailable on this platform by default).</summary>
    public TrackingAuthorization Tracking { get; }

    /// <summary>The project scope; exists once <see cref="Start"/> has run.</summary>
    public Scope ProjectScope { get; private set; } = null!;

    public bool IsStarted { get; private set; }

    /// <summary>True once <see cref="RequestQuit"/> or <see cref="Quit"/> was called; hosts stop running frames.</summary>
    public bool QuitRequested => _quitRequested;

    /// <summary>Longest wait for the analytics drain on quit; a store that cannot be written keeps the rest for the next run.</summary>
    public static readonly TimeSpan QuitDrainLimit = TimeSpan.FromSeconds(1.5);

    /// <summary>Raised when the app loses focus (true) or regains it (false).</summary>
    public event Action<bool>? ApplicationPaused;

    /// <summary>Raised once on a normal quit, before preferences are saved.</summary>
    public event Action? Quitting;

    /// <summary>
    /// Builds the project scope from the engine's own services and <paramref name="projectInstallers"/>, runs the
    /// project's initialize hooks and requests the first scene, which is built at the end of the first frame.
    /// </summary>
    public void Start(IEnumerable<IInstaller> projectInstallers, string firstScene)
    {
        if (IsStarted)
        {
            throw new InvalidOperationException("the engine has already started");
        }

        Current = this;
        ObservableSystem.DefaultTimeProvider = TimeProvider;
        ObservableSystem.DefaultFrameProvider = FrameProvider;
        ObservableSystem.RegisterUnhandledExceptionHandler(e => Log.Exception(e, "event stream subscriber"));
        ProjectScope = Scope.CreateRoot(BindEngineServices, projectInstallers);
        Scenes.BindPersistentScope(ProjectScope);
        ProjectScope.RunInitializers();
        IsStarted = true;
        Scenes.Load(firstScene);
        Scenes.ProcessPendingLoad();
    }

    /// <summary>Runs one frame whose real length is <paramref name="unscaledTicks"/> TimeSpan ticks.</summary>
    public void RunFrame(long unscaledTicks)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Clock.BeginFrame(unscaledTicks);
        TimeProvider.SetNow(Clock.TimeTicks);
        Pointer.Sample(Clock.FrameCount);
        DeepLinks.Pump();

        // Components created since the last frame (a scene built at its end among them) start before physics, so
        // contacts present at a scene's load reach components that registered at their start. Components created
        // by trigger callbacks start in the second pass, before their first update.
        Lifecycle.RunStarts();
        _fixedSteps.Run();
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Tweens.Update();
        TimeProvider.FireDue();
        FrameProvider.Tick();
        Lifecycle.RunRoutines();
        Animation.Evaluate();
        Lifecycle.RunLateUpdates();
        Ui.Update();
        Lifecycle.FlushDestroys();
        Scenes.ProcessPendingLoad();
    }

    /// <summary>Tells components the app lost focus (<paramref name="paused"/> true) or got it back.</summary>
    public void SetApplicationPaused(bool paused) => ApplicationPaused?.Invoke(paused);

    /// <summary>
    /// Asks the host to end the run after the current frame, as the window's close button does; the host then calls
    /// <see cref="Quit"/>. Safe from any thread (signal handlers, watchers of standard input).
    /// </summary>
    /// <param name="reason">Why, for the log line written when the quit runs; null writes none.</param>
    public void RequestQuit(string? reason = null)
    {
        _quitReason ??= reason;
        _quitRequested = true;
    }

    /// <summary>
    /// A normal quit: raises <see cref="Quitting"/>, waits at most <see cref="QuitDrainLimit"/> for the analytics
    /// drain, then saves preferences. Runs once; later calls do nothing. Frame thread only.
    /// </summary>
    public void Quit()
    {
        if (_quitDone)
        {
            return;
        }

        _quitDone = true;
        _quitRequested = true;
        if (_quitReason is { } reason)
        {
            Log.Info("Quit: " + reason);
        }

        try
        {
            Quitting?.Invoke();
        }
        finally
        {
            Analytics.Flush(QuitDrainLimit);
            Prefs.Save();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var scene in Scenes.LoadedScenes.Append(Scenes.Persistent).ToArray())
        {
            foreach (var root in scene.RootObjects.ToArray())
            {
                Lifecycle.DestroyNow(root);
            }
        }

        ProjectScope?.Dispose();
        Analytics.Dispose();
        Web.Dispose();
        if (s_current == this)
        {
            s_current = null;
        }
    }

    private void BindEngineServices(Binder binder)
    {
        binder.BindInstance(this);
        binder.BindInstance(Log);
        binder.BindInstance(Clock);
        binder.BindInstance(Screen);
        binder.BindInstance(Pointer);
        binder.BindInstance(Prefs);
        binder.BindInstanceAs(Assets);
        binder.BindInstance(App);
        binder.BindInstanceAs(Haptics);
        binder.BindInstance(Analytics);
        binder.BindInstanceAs<TimeProvider>(TimeProvider);
        binder.BindInstance(TimeProvider);
        binder.BindInstanceAs<FrameProvider>(FrameProvider);
        binder.BindInstance(FrameProvider);
        binder.BindInstance(Scenes);
        binder.BindInstance(Physics);
        binder.BindInstance(Physics2D);
        binder.BindInstance(Animation);
        binder.BindInstance(Ui);
        binder.BindInstance(Tweens);
        binder.BindInstance(Web);
        binder.BindInstance(Urls);
        binder.BindInstance(DeepLinks);
        binder.BindInstanceAs(Tracking);
    }
}
