using System.Numerics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Injection;
using Orvo.Platform.Physics;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;

namespace Orvo.Bench.Frames;

/// <summary>
/// A finished drawn line of 1,000 segments lying on a floor, with five balls rolling on it: the line is a long wave
/// whose troughs rest on the floor, and a ball that stops, sleeps or leaves the line is dropped into a trough again
/// from above the crests, so the balls are always rolling. One frame is a whole engine frame (one fixed physics step).
/// </summary>
public sealed class DrawnLineScenario : FrameScenario
{
    private const int SegmentCount = 1000;
    private const float Step = 0.15f;
    private const float Amplitude = 3f;
    private const float Wavelength = 13f;
    private const float FloorTop = 0f;
    private readonly List<(RigidBody Body, int Still)> _balls = [];
    private HeadlessHarness _game = null!;
    private int _next;
    private int _troughs;

    public override string Name => "drawn line, 1,000 segments, 5 balls rolling on it over a floor";

    public override int WarmupFrames => 1200;

    public int Segments { get; private set; }


    public RigidBody Line { get; private set; } = null!;

    public override void Setup()
    {
        PhyscisLineCreater creater = null!;
        Camera camera = null!;
        var path = Path();
        var width = path[^1].X;
        _troughs = Math.Max(1, (int)(width / Wavelength) - 1);
        _game = new HeadlessHarness(new CodeSceneSource().Add("Draw", scene =>
        {
            var cameraObject = scene.CreateObject("Main Camera");
            cameraObject.Tag = Camera.MainCameraTag;
            cameraObject.Transform.Position = new Vector3(width / 2, Amplitude, -10);
            camera = cameraObject.AddComponent<Camera>();
            camera.Projection = CameraProjection.Orthographic;
            camera.OrthographicSize = width;
            var board = scene.CreateObject("Board");
            board.Tag = "DrawArea";
            board.Transform.Position = new Vector3(width / 2, Amplitude, 0.5f);
            var boardCollider = board.AddComponent<BoxCollider>();
            boardCollider.Size = new Vector3(width + 10, (2 * Amplitude) + 10, 1);

            // As on the drawing stage, the board only catches the pen: the balls roll in front of it.
            boardCollider.IsTrigger = true;
            var floor = scene.CreateObject("Floor");
            floor.Transform.Position = new Vector3(width / 2, FloorTop - 0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(width + 20, 1, 6);
            creater = scene.CreateObject("Drawing").AddComponent<PhyscisLineCreater>();
            creater.DrawAreaTagName = "DrawArea";
            return [new Installer()];
        }), bindStatics: true).Start("Draw");

        foreach (var point in path)
        {
            creater.DrawingLine(camera.WorldToScreenPoint(point));
        }

        creater.FinishDrawLine();
        Line = creater.LineObject!.GetComponent<RigidBody>()!;
        Segments = creater.LineObject.Transform.Children.Count;
        for (var i = 0; i < 5; i++)
        {
            var ball = _game.ActiveScene.CreateObject("Ball");
            ball.Transform.Position = Drop();
            ball.AddComponent<SphereCollider>().Radius = 0.3f;
            var body = ball.AddComponent<RigidBody>();
            body.CollisionDetection = CollisionDetectionMode.ContinuousSpeculative;
            body.Constraints = RigidBodyConstraints.FreezePositionZ;
            _balls.Add((body, 0));
            _game.Step(20);
        }
    }

    public override void Frame()
    {
        _game.Step();
        for (var i = 0; i < _balls.Count; i++)
        {
            var (body, still) = _balls[i];
            still = body.Velocity.LengthSquared() < 0.01f ? still + 1 : 0;
            if (body.Transform.Position.Y < FloorTop + 0.35f || still > 30 || body.IsSleeping)
            {
                body.Transform.Position = Drop();
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                body.WakeUp();
                still = 0;
            }

            _balls[i] = (body, still);
        }
    }

    public override void Dispose()
    {
        _game?.Dispose();
        base.Dispose();
    }

    /// <summary>Points 0.15 m apart along the wave, from x = 0 to the right; its troughs touch the floor.</summary>
    private static List<Vector3> Path()
    {
        var points = new List<Vector3> { new(0, Height(0), 0) };
        var x = 0f;
        while (points.Count <= SegmentCount)
        {
            // Walk along the curve until the next point is one step from the last.
            var last = points[^1];
            var nextX = x;
            do
            {
                nextX += 0.001f;
            }
            while (Vector2.Distance(new Vector2(nextX, Height(nextX)), new Vector2(last.X, last.Y)) < Step);

            x = nextX;
            points.Add(new Vector3(x, Height(x), 0));
        }

        return points;
    }

    private static float Height(float x) => FloorTop + 0.07f + (Amplitude * (1f - MathF.Cos(2f * MathF.PI * x / Wavelength)));

    /// <summary>Above a trough on the line's upward slope, a different trough each time.</summary>
    private Vector3 Drop()
    {
        var trough = 1 + (_next++ % _troughs);
        var x = (trough * Wavelength) - (0.3f * Wavelength);
        return new Vector3(x, FloorTop + (2 * Amplitude) + 1f, -0.125f);
    }

    private sealed class Installer : IInstaller
    {
        public void InstallBindings(Binder binder) => binder.BindCached<DrawDomain>();
    }
}
