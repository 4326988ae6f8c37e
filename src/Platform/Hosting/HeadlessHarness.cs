using System.Diagnostics;
using System.Numerics;
using Orvo.Platform.Content;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Injection;
using Orvo.Platform.Input;
using Orvo.Platform.Scenes;
using Orvo.Platform.Services;
using Orvo.Platform.Tracking;

namespace Orvo.Platform.Hosting;

/// <summary>
/// An engine, a headless host, a scripted pointer and a captured log in one object: what tests, benchmarks and
/// playtests use to drive the real engine frame by frame.
/// </summary>
public sealed class HeadlessHarness : IDisposable
{
    public HeadlessHarness(ISceneSource scenes, IAssetLibrary? assets = null, string? preferencesPath = null, double frameSeconds = 1.0 / 60.0, AppInfo? app = null, int screenWidth = 540, int screenHeight = 960, string? analyticsPath = null, TrackingAuthorization? tracking = null, bool bindStatics = false, Func<EngineOptions, EngineOptions>? compose = null)
    {
        var options = new EngineOptions
        {
            Scenes = scenes,
            Assets = assets ?? new AssetLibrary(),
            PreferencesPath = preferencesPath,
            AnalyticsPath = analyticsPath,
            Pointer = Pointer,
            LogSinks = [Log],
            App = app ?? new AppInfo("1.0.0", "en"),
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            UrlLauncher = OpenedUrls.Add,
            Tracking = tracking ?? TrackingAuthorization.Unavailable,
            BindStatics = bindStatics,
            TextInput = Keyboard,
        };
        Engine = new Engine(compose is null ? options : compose(options));
        Host = new HeadlessHost(Engine, frameSeconds);
    }

    public Engine Engine { get; }

    public HeadlessHost Host { get; }

    public ScriptedPointer Pointer { get; } = new();

    /// <summary>Keyboard text typed into the focused input field on the next frame.</summary>
    public ScriptedTextInput Keyboard { get; } = new();

    public MemoryLogSink Log { get; } = new();

    /// <summary>Every opener process the game asked for; nothing is launched in a harness.</summary>
    public List<ProcessStartInfo> OpenedUrls { get; } = [];

    public Scene ActiveScene => Engine.Scenes.ActiveScene ?? throw new InvalidOperationException("no scene is loaded");

    /// <summary>Builds the project scope and loads <paramref name="firstScene"/> (built before this returns).</summary>
    public HeadlessHarness Start(string firstScene, params IInstaller[] projectInstallers)
    {
        Engine.Start(projectInstallers, firstScene);
        return this;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public bool StepUntil(Func<bool> condition, int maxFrames) => Host.StepUntil(condition, maxFrames);

    /// <summary>Presses at <paramref name="position"/> and runs the press frame.</summary>
    public void Press(Vector2 position)
    {
        Pointer.Press(position);
        Step();
    }

    /// <summary>Moves the held pointer in <paramref name="frames"/> even steps to <paramref name="to"/>, one frame each.</summary>
    public void DragTo(Vector2 from, Vector2 to, int frames)
    {
        for (var i = 1; i <= frames; i++)
        {
            Pointer.MoveTo(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
    }

    public void Release()
    {
        Pointer.Release();
        Step();
    }

    public void Dispose() => Engine.Dispose();
}
