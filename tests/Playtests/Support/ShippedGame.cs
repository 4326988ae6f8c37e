using System.Numerics;
using InGame.DebugMode;
using KestLib.GameCommon;
using Orvo.Platform.Content;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;
using Orvo.Platform.UI;

namespace Orvo.Playtests.Support;

/// <summary>
/// The shipped content driven headless, with its own preferences file and analytics database in a temporary
/// folder, and helpers that act as a player would: through the pointer and the UI event system.
/// </summary>
internal sealed class ShippedGame : IDisposable
{
    /// <summary>Frames the title shows before START is tapped.</summary>
    public const int TitleFrames = 40;

    /// <summary>Frames after START until the anchors are on their bones (0.3 s) and the solver has faded in (20 frames).</summary>
    public const int StandbyFrames = 45;

    private readonly string _dir;

    public ShippedGame(string? dir = null, int screenWidth = 540, int screenHeight = 960, Func<Orvo.Platform.EngineOptions, Orvo.Platform.EngineOptions>? compose = null)
    {
        _dir = dir ?? Directory.CreateTempSubdirectory("orvo-playtest").FullName;
        OwnsDir = dir is null;
        DebugData.Reset();
        GameSettings.Reset();
        Content = GameComposition.LoadContent();
        Harness = new HeadlessHarness(Content.Scenes, Content.Assets, PrefsPath, analyticsPath: Path.Combine(_dir, "analytics.db"), screenWidth: screenWidth, screenHeight: screenHeight, bindStatics: true, compose: compose);
    }

    public ContentSet Content { get; }

    public HeadlessHarness Harness { get; }

    public string PrefsPath => Path.Combine(_dir, "prefs.json");

    public string Folder => _dir;

    private bool OwnsDir { get; }

    public Scene Scene => Harness.ActiveScene;

    public global::GamePhase Phase => ((GamePhaseDomain)Harness.Engine.ProjectScope.Resolve<IGamePhase>()).Phase;

    public IGameProgress Progress => Harness.Engine.ProjectScope.Resolve<IGameProgress>();

    /// <summary>Boots the game and steps until <paramref name="scene"/> is loaded.</summary>
    public ShippedGame BootTo(string scene, string firstScene = "Boot")
    {
        Harness.Start(firstScene, [.. GameComposition.ProjectInstallers(Content)]);
        Assert.True(Harness.StepUntil(() => Harness.Engine.Scenes.ActiveScene?.Name == scene, 30), $"{scene} did not load");
        Harness.Step();
        return this;
    }

    /// <summary>
    /// Boots <paramref name="scene"/> as stage <paramref name="stageNumber"/>, taps START after the title has shown and
    /// waits until the anchors are on their bones and the solver has faded in: where a player's first drag begins.
    /// </summary>
    public ShippedGame PlayStage(int stageNumber, string scene)
    {
        DebugData.DebugStageIndex = stageNumber;
        BootTo(scene);
        Harness.Step(TitleFrames);
        Tap("StartButton");
        Assert.Equal(global::GamePhase.Play, Phase);
        Harness.Step(StandbyFrames);
        return this;
    }

    public SceneObject Find(string name) => Scene.FindObject(name) ?? throw new InvalidOperationException($"no object '{name}' in {Scene.Name}");

    /// <summary>Taps the centre of a UI element the way a player does: press, one frame, release.</summary>
    public void Tap(string uiObject)
    {
        var rect = Find(uiObject).GetComponent<RectTransform>()!.Rect;
        Harness.Press(rect.Center);
        Harness.Release();
    }

    public bool StepUntil(Func<bool> condition, int maxFrames) => Harness.StepUntil(condition, maxFrames);

    /// <summary>Moves a scene object along a straight line over <paramref name="frames"/> frames.</summary>
    public void Move(string name, Vector3 to, int frames = 20)
    {
        var t = Find(name).Transform;
        var from = t.Position;
        for (var i = 1; i <= frames; i++)
        {
            t.Position = Vector3.Lerp(from, to, i / (float)frames);
            Harness.Step();
        }
    }

    public void Dispose()
    {
        Harness.Dispose();
        if (OwnsDir)
        {
            Directory.Delete(_dir, recursive: true);
        }
    }
}
