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
    private static readonly Lock s_binding = new();
    private static Engine? s_current;
    private StaticsBinding? _binding;

    public Engine(EngineOptions options)
    {
        Log = new Log();
        foreach (var sink in options.LogSinks)
        {
            Log.AddSink(sink);
        }

        Clock = new Clock();
        WallClock = options.WallClock;
        Log.UseFrameCounter(() => Clock.FrameCount);
        Screen = new Screen(options.ScreenWidth, options.ScreenHeight);
        Pointer = new PointerInput(options.Pointer);
        Prefs = options.PreferencesPath is null ? Preferences.InMemory(Log) : Preferences.Open(options.PreferencesPath, Log, options.WallClock);
        Assets = options.Assets;
        App = options.App;
        Haptics = options.Haptics;
        Analytics = options.AnalyticsPath is null
            ? CustomEventAnalytics.Disabled(Log, () => Clock.FrameCount)
            : CustomEventAnalytics.Open(options.AnalyticsPath, Log, () => Clock.FrameCount, options.AnalyticsUpload, options.ClickHouseUpload, options.WallClock);
        TimeProvider = new GameTimeProvider { UnhandledException = e => Log.Exception(e, "timer callback") };
        FrameProvider = new GameFrameProvider { UnhandledException = e => Log.Exception(e, "frame callback") };
        Lifecycle = new Lifecycle(Clock, Log);
        Scenes = new SceneManager(options.Scenes, (name, building) => new Scene(this, name, building), Lifecycle, Prefs, Log);
        Physics = new PhysicsWorld(Log);
        Physics2D = new Physics2DWorld();
        _fixedSteps = new FixedStepper(Clock, options.MaxFixedStepsPerFrame, Physics, Physics2D);
        Animation = new AnimationSystem(Clock);
        Ui = new UiSystem(Clock, Screen, Pointer, Log, options.TextMeasurer, options.TextInput);
        Tweens = new TweenRunner(Clock, Log);
        Cameras = new CameraSystem();
        Web = new WebRequests();
        Urls = new UrlOpener(Log, options.UrlLauncher);
        DeepLinks = new DeepLinkInbox(Log);
        if (!string.IsNullOrEmpty(options.StartDeepLink))
        {
            DeepLinks.Post(options.StartDeepLink);
        }

        if (options.DeepLinkTransport is { } transport && !transport.TryListen(DeepLinks, out var notListening))
        {
            Log.Warning("deep links from later starts are not received: " + notListening);
        }

        Sound = new Audio.SoundPlayer(options.SoundOutput);
        Tracking = options.Tracking;
        Tracking.BindLog(Log);
        BindsStatics = options.BindStatics;
    }

    /// <summary>
    /// The engine bound to the process-wide statics, for the game's static facades (saved settings, haptics) that
    /// have no owner to ask: an engine built with <see cref="EngineOptions.BindStatics"/>, from its
    /// <see cref="Start"/> to its <see cref="Dispose"/>. Components reach their engine through
    /// <see cref="Component.Engine"/>.
    /// </summary>
    public static Engine Current => Volatile.Read(ref s_current) ?? throw new InvalidOperationException("no engine is bound to this process's statics: start one built with EngineOptions.BindStatics, or reach the engine through its component");

    /// <summary>The bound engine, or null when none is (see <see cref="Current"/>).</summary>
    public static Engine? CurrentOrNull => Volatile.Read(ref s_current);

    /// <summary>True when this engine takes the process-wide statics at its start (see <see cref="EngineOptions.BindStatics"/>).</summary>
    public bool BindsStatics { get; }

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

    /// <summary>The wall clock time-outs and back-offs outside the frame run on (<see cref="EngineOptions.WallClock"/>).</summary>
    public TimeProvider WallClock { get; }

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

    /// <summary>Sound effects, played through the output the engine was built with (none headless).</summary>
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
    /// project's initialize hooks and requests the first scene, which is built at the end of the first frame. An
    /// engine built with <see cref="EngineOptions.BindStatics"/> first takes the process-wide statics, and throws
    /// <see cref="InvalidOperationException"/> without starting while another engine holds them.
    /// </summary>
    public void Start(IEnumerable<IInstaller> projectInstallers, string firstScene)
    {
        if (IsStarted)
        {
            throw new InvalidOperationException("the engine has already started");
        }

        ObjectDisposedException.ThrowIf(_disposed, this);
        if (BindsStatics)
        {
            BindStatics(firstScene);
        }

        try
        {
            ProjectScope = Scope.CreateRoot(BindEngineServices, projectInstallers);
            Scenes.BindPersistentScope(ProjectScope);
            ProjectScope.RunInitializers();
            IsStarted = true;
            Scenes.Load(firstScene);
            Scenes.ProcessPendingLoad();
        }
        catch when (!IsStarted)
        {
            // A start that never got going must not keep the statics from the next engine.
            ReleaseStatics();
            throw;
        }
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
        try
        {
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
        }
        finally
        {
            ReleaseStatics();
        }
    }

    /// <summary>
    /// Takes the process-wide statics for this engine: <see cref="Current"/> and R3's default time and frame
    /// providers and unhandled-exception handler. A second engine binding while one is bound is a programming
    /// error (its taps, saved settings and events would land in the first), so it fails here, before anything of
    /// it runs.
    /// </summary>
    private void BindStatics(string firstScene)
    {
        lock (s_binding)
        {
            if (s_current is { } other)
            {
                var started = other._binding is { } b ? $"started at {b.StartedAt:HH:mm:ss.fff} UTC on scene {b.FirstScene}" : "starting";
                throw new InvalidOperationException($"another engine is running in this process ({started}); dispose it first");
            }

            _binding = new StaticsBinding(DateTime.UtcNow, firstScene, ObservableSystem.DefaultTimeProvider, ObservableSystem.DefaultFrameProvider, ObservableSystem.GetUnhandledExceptionHandler());
            ObservableSystem.DefaultTimeProvider = TimeProvider;
            ObservableSystem.DefaultFrameProvider = FrameProvider;
            ObservableSystem.RegisterUnhandledExceptionHandler(e => Log.Exception(e, "event stream subscriber"));
            Volatile.Write(ref s_current, this);
        }
    }

    private void ReleaseStatics()
    {
        lock (s_binding)
        {
            if (_binding is not { } binding || !ReferenceEquals(s_current, this))
            {
                return;
            }

            ObservableSystem.DefaultTimeProvider = binding.PreviousTime;
            ObservableSystem.DefaultFrameProvider = binding.PreviousFrames;
            ObservableSystem.RegisterUnhandledExceptionHandler(binding.PreviousHandler);
            _binding = null;
            Volatile.Write(ref s_current, null);
        }
    }

    private sealed record StaticsBinding(DateTime StartedAt, string FirstScene, TimeProvider PreviousTime, FrameProvider PreviousFrames, Action<Exception> PreviousHandler);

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
