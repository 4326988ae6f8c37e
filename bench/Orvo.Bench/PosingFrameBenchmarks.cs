/*
 * Measures a whole engine step while the character's right hand is being dragged. Setup builds a
 * small scene in code around the shipped character template, switches the game to its play phase,
 * presses the pointer on the hand anchor and runs the same Frame method the benchmark times as a
 * warm-up. The pointer is never released, so each measured frame continues that one drag.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvo.Platform.Hosting;
using Orvo.Platform.Injection;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;
using Orvo.Platform.UI;
using ChaseUICreaterComponent = Orvo.ChaseUICreater.ChaseUICreater;
using IKControllerComponent = Orvo.IKController.IKController;

namespace Orvo.Bench;

/// <summary>
/// One headless frame of the shipped character in control (solver at full weight, ragdoll alive, six markers) while
/// the scripted pointer drags its right-hand anchor back and forth through the real pointer path.
/// </summary>
[MemoryDiagnoser]
public class PosingFrameBenchmarks
{
    private HeadlessHarness _game = null!;
    /// <summary>
    /// Screen position of the hand anchor at the moment of the press; the drag is measured from
    /// here, not from where the anchor has moved to.
    /// </summary>
    private Vector2 _from;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        var content = GameComposition.LoadContent();
        var scenes = new CodeSceneSource().Add("Posing", scene =>
        {
            var managers = scene.CreateObject("Managers");
            managers.AddComponent<GameMainBehaviour>();
            managers.AddComponent<GameProgressBehaviour>();
            managers.AddComponent<GameInputBehaviour>();
            // The installer's object fields are filled in further down, and it is handed back only
            // at the end of the builder, once they are set.
            var installer = scene.CreateObject("InGameInstaller").AddComponent<InGameInstaller>();

            var cameraObject = scene.CreateObject("Main Camera");
            cameraObject.Tag = Camera.MainCameraTag;
            cameraObject.Transform.Position = new Vector3(0f, 1.15f, -4.6f);
            cameraObject.AddComponent<Camera>().FieldOfView = 42f;
            cameraObject.AddComponent<Orvo.IKController.IKControllerCamera>();
            installer.ikControllerObject = scene.CreateObject("IKController");
            installer.ikControllerObject.AddComponent<IKControllerComponent>();

            var canvas = scene.CreateObject("UI");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>();
            var markers = scene.CreateObject("Markers", canvas.Transform);
            markers.AddComponent<RectTransform>().Stretch();
            installer.chaseUICreaterObject = scene.CreateObject("ChaseUICreater");
            installer.chaseUICreaterObject.AddComponent<ChaseUICreaterComponent>().uiParent = markers.Transform;

            scene.Instantiate(content.Templates.Get("Character"));
            IReadOnlyList<IInstaller> installers = [installer];
            return installers;
        });
        _game = new HeadlessHarness(scenes, content.Assets, bindStatics: true);
        _game.Start("Posing", [.. GameComposition.ProjectInstallers(content)]);
        _game.Step();
        _game.Engine.ProjectScope.Resolve<IGamePhase>().ChangePhase(global::GamePhase.Play);
        // Lets the scene run for 60 frames in the play phase before the anchor's position is read,
        // since the press has to land on where the anchor is by then.
        _game.Step(60);
        var camera = _game.ActiveScene.FindObject("Main Camera")!.GetComponent<Camera>()!;
        var hand = camera.WorldToScreenPoint(_game.ActiveScene.FindObject("RightHandAnchor")!.Transform.Position);
        _from = new Vector2(hand.X, hand.Y);
        _game.Press(_from);
        // Five full drag cycles of 120 frames, so measuring starts with the pointer back at its
        // starting point.
        for (var i = 0; i < 600; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void Frame()
    {
        _frame++;
        var t = (_frame % 120) / 120f;
        // A triangle wave: the offset grows to (-140, 180) pixels at frame 60 of the cycle and
        // shrinks back to zero at frame 120. Frames 30 and 90 both give (-70, 90), so the path has
        // no jump where the cycle repeats.
        _game.Pointer.MoveTo(_from + (new Vector2(-140f, 180f) * (t < 0.5f ? t * 2 : 2 - (t * 2))));
        _game.Step();
    }
}
