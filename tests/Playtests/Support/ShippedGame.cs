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
    private readonly string _dir;

    public ShippedGame(string? dir = null, int screenWidth = 540, int screenHeight = 960)
    {
        _dir = dir ?? Directory.CreateTempSubdirectory("orvo-playtest").FullName;
        OwnsDir = dir is null;
        DebugData.Reset();
        GameSettings.Reset();
        Content = GameComposition.LoadContent();
        Harness = new HeadlessHarness(Content.Scenes, Content.Assets, PrefsPath, analyticsPath: Path.Combine(_dir, "analytics.db"), screenWidth: screenWidth, screenHeight: screenHeight);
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
