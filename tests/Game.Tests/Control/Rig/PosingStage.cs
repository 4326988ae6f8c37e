using System.Numerics;
using InGame.DebugMode;
using KestLib.GameCommon;
using Orvo.Game.Tests.Support;
using Orvo.Platform.Animation;
using Orvo.Platform.Content;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;
using Orvo.Platform.UI;
using ChaseUICreaterComponent = Orvo.ChaseUICreater.ChaseUICreater;
using IKControllerCamera = Orvo.IKController.IKControllerCamera;
using IKControllerComponent = Orvo.IKController.IKController;
using StageCamera = Orvo.Platform.Rendering.Camera;

namespace Orvo.Game.Tests.Control.Rig;

/// <summary>
/// A stage scene built in code the way a shipped stage places the character: the game's stage installer pointing at
/// the IK controller and the marker creator, the stage camera registered for dragging, an overlay canvas with the
/// marker parent, and the shipped character template.
/// </summary>
internal static class PosingStage
{
    public const string StageName = "Stage1";

    public static readonly Vector3 CameraPosition = new(0f, 1.15f, -4.6f);

    private static ContentSet? s_content;

    /// <summary>The repository's content folder, read once for every test.</summary>
    public static ContentSet Content => s_content ??= new ContentSet(ContentFolder.Find(), new TypeRegistry().Add(typeof(GamePhaseDomain).Assembly));

    /// <summary>Starts a headless game on a stage with the camera, the drag controller, markers and (optionally) a character template.</summary>
    public static HeadlessHarness Start(string? characterTemplate = "Character", Action<Scene>? fill = null)
    {
        DebugData.Reset();
        GameSettings.Reset();
        var names = new SceneNames { names = [StageName] };
        var assets = new AssetLibrary()
            .Add("SceneNames", names)
            .Add("SceneNamesInstaller", new SceneNamesInstaller { sceneNames = names })
            .Add("CharacterIdleClip", Content.Assets.Load<AnimationClip>("CharacterIdleClip"));
        var scenes = new CodeSceneSource().Add(StageName, scene => GameHarness.Stage(scene, s => Fill(s, characterTemplate, fill)));
        var game = new HeadlessHarness(scenes, assets, bindStatics: true);
        game.StartGame(StageName);
        return game;
    }

    public static void Play(HeadlessHarness game) => game.Engine.ProjectScope.Resolve<IGamePhase>().ChangePhase(global::GamePhase.Play);

    public static StageCamera Camera(HeadlessHarness game) => game.ActiveScene.FindObject("Main Camera")!.GetComponent<StageCamera>()!;

    public static SceneObject Find(HeadlessHarness game, string name) =>
        game.ActiveScene.FindObject(name) ?? throw new InvalidOperationException($"no object named '{name}' in the stage");

    /// <summary>The screen point of <paramref name="world"/> through the stage camera.</summary>
    public static Vector2 ScreenOf(HeadlessHarness game, Vector3 world)
    {
        var s = Camera(game).WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private static void Fill(Scene scene, string? characterTemplate, Action<Scene>? fill)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = StageCamera.MainCameraTag;
        cameraObject.Transform.Position = CameraPosition;
        var camera = cameraObject.AddComponent<StageCamera>();
        camera.FieldOfView = 42f;
        camera.NearClip = 0.1f;
        camera.FarClip = 60f;
        cameraObject.AddComponent<IKControllerCamera>();

        var ik = scene.CreateObject("IKController");
        ik.AddComponent<IKControllerComponent>();

        var canvas = scene.CreateObject("UI");
        var c = canvas.AddComponent<Canvas>();
        c.ReferenceWidth = 1080f;
        c.ReferenceHeight = 1920f;
        c.MatchWidthOrHeight = 0.5f;
        canvas.AddComponent<RectTransform>();
        var markers = scene.CreateObject("Markers", canvas.Transform);
        markers.AddComponent<RectTransform>().Stretch();

        var chase = scene.CreateObject("ChaseUICreater");
        chase.AddComponent<ChaseUICreaterComponent>().uiParent = markers.Transform;

        var installer = scene.FindObject("InGameInstaller")!.GetComponent<InGameInstaller>()!;
        installer.ikControllerObject = ik;
        installer.chaseUICreaterObject = chase;

        if (characterTemplate is not null)
        {
            scene.Instantiate(Content.Templates.Get(characterTemplate));
        }

        fill?.Invoke(scene);
    }
}
