using System.Numerics;
using System.Reflection;
using Orvo.Game.Tests.Support;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;

namespace Orvo.Game.Tests.Control.Camera;

/// <summary>A stage scene with the stage camera and, optionally, an object carrying a chase target.</summary>
internal sealed class CameraFixture : IDisposable
{
    public static readonly Vector3 CameraStart = new(0f, 1.15f, -4.6f);
    public static readonly Vector3 TargetStart = new(0.5f, 1f, 0f);
    public static readonly Vector3 BaseEuler = new(4f, 0f, 0f);

    private CameraFixture(HeadlessHarness game) => Game = game;

    public HeadlessHarness Game { get; }

    public SceneObject CameraObject => Game.ActiveScene.FindObject("Main Camera")!;

    public CameraBehaviour Behaviour => CameraObject.GetComponent<CameraBehaviour>()!;

    public Orvo.Platform.Rendering.Camera Camera => CameraObject.GetComponent<Orvo.Platform.Rendering.Camera>()!;

    public SceneObject? Target => Game.ActiveScene.FindObject("Target");

    public ICamera Hub => Game.ActiveScene.Scope.Resolve<ICamera>();

    public IEnumerable<string> Errors => Game.Log.Messages(LogLevel.Error);

    /// <summary>
    /// Builds the scene on a <paramref name="width"/> x <paramref name="height"/> screen. With
    /// <paramref name="chaseMode"/> a "Target" object carries a chase target configured with it; with
    /// <paramref name="targetStep"/> that object also moves by the step in every frame's update.
    /// </summary>
    public static CameraFixture Create(int width = 1080, int height = 1920, ChaseMode? chaseMode = null, Vector3? targetStep = null)
    {
        var game = GameHarness.Create(new CodeSceneSource().Add("Stage1", s => GameHarness.Stage(s, scene =>
        {
            var rig = scene.CreateObject("CameraRig");
            var camera = scene.CreateObject("Main Camera", rig.Transform);
            camera.Tag = Orvo.Platform.Rendering.Camera.MainCameraTag;
            camera.Transform.Position = CameraStart;
            camera.Transform.LocalRotation = EulerAngles.ToQuaternion(BaseEuler);
            camera.AddComponent<Orvo.Platform.Rendering.Camera>().FieldOfView = 42f;
            camera.AddComponent<CameraBehaviour>();

            if (chaseMode is { } mode)
            {
                var target = scene.CreateObject("Target");
                target.Transform.Position = TargetStart;
                SetConfigured(target.AddComponent<CameraChaseTarget>(), "_chaseMode", mode);
                if (targetStep is { } step)
                {
                    target.AddComponent<Mover>().Step = step;
                }
            }
        })), ["Stage1"]);
        game.Engine.Screen.SetResolution(width, height, fullScreen: false);
        return new CameraFixture(game.StartGame("Stage1"));
    }

    /// <summary>Sets a field that scene content would configure.</summary>
    public static void SetConfigured(object component, string field, object value) =>
        component.GetType().GetField(field, BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(component, value);

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        var dot = Math.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }

    public void Dispose() => Game.Dispose();

    /// <summary>Moves its object by <see cref="Step"/> in each frame's update, like stage logic would.</summary>
    internal sealed class Mover : Component
    {
        public Vector3 Step { get; set; }

        protected override void OnUpdate() => Transform.Position += Step;
    }
}
