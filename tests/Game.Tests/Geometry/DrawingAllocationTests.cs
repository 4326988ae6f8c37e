using System.Numerics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Injection;
using Orvo.Platform.Physics;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;

namespace Orvo.Game.Tests.Geometry;

/// <summary>
/// Drawing on a running stage, through the real input path and physics, measured on the frame thread: once the
/// first strokes have warmed the code, long strokes (12 m, a segment every frame, within the segments prepared at
/// load) with a ball rolling, their release and the frames between allocate nothing. It runs with the serial
/// tests: beside tests running in parallel, a frame now and then picked up a few kilobytes that were not its own.
/// </summary>
[Collection("Statics")]
public sealed class DrawingAllocationTests : IDisposable
{
    private const string DrawArea = "DrawArea";
    private readonly HeadlessHarness _game;
    private PhyscisLineCreater _creater = null!;
    private readonly List<long> _allocated = new(4000);
    private Camera _camera = null!;

    public DrawingAllocationTests()
    {
        _game = new HeadlessHarness(new CodeSceneSource().Add("Draw", scene =>
        {
            var cameraObject = scene.CreateObject("Main Camera");
            cameraObject.Tag = Camera.MainCameraTag;
            cameraObject.Transform.Position = new Vector3(0, 0, -10);
            _camera = cameraObject.AddComponent<Camera>();
            _camera.Projection = CameraProjection.Orthographic;
            _camera.OrthographicSize = 6f;

            var board = scene.CreateObject("Board");
            board.Tag = DrawArea;
            board.Transform.Position = new Vector3(0, 0, 0.5f);
            var area = board.AddComponent<BoxCollider>();
            area.Size = new Vector3(10, 10, 1);
            area.IsTrigger = true;

            var floor = scene.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0, -3.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 4);

            var ball = scene.CreateObject("Ball");
            ball.Transform.Position = new Vector3(-2f, 4f, -0.125f);
            ball.AddComponent<SphereCollider>().Radius = 0.11f;
            var body = ball.AddComponent<RigidBody>();
            body.Mass = 0.05f;
            body.Constraints = RigidBodyConstraints.FreezePositionZ;
            body.CollisionDetection = CollisionDetectionMode.ContinuousDynamic;

            var drawing = scene.CreateObject("Drawing");
            drawing.AddComponent<GameInputBehaviour>();
            _creater = drawing.AddComponent<PhyscisLineCreater>();
            _creater.DrawAreaTagName = DrawArea;
            drawing.AddComponent<DrawAdapter>().LineCreater = _creater;
            return [new Installer()];
        })).Start("Draw");
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void DrawingAllocatesNothingPerFrameAfterWarmUp()
    {
        // Warm-up: two strokes as long as the measured ones, drawn, released and cleared, so every path has run and
        // every list has grown to what such a stroke needs.
        for (var i = 0; i < 2; i++)
        {
            Stroke(frames: 120);
            _creater.ClearLines();
            Frame();
        }

        _allocated.Clear();
        for (var i = 0; i < 4; i++)
        {
            Stroke(frames: 120);
            _creater.ClearLines();
            Frame();
        }

        Assert.True(_allocated.Count > 600, $"{_allocated.Count} frames measured");
        var allocating = _allocated.Select((bytes, frame) => (frame, bytes)).Where(f => f.bytes != 0).ToList();
        Assert.True(allocating.Count == 0, $"{allocating.Sum(f => f.bytes)} B allocated on {allocating.Count} of {_allocated.Count} frames: {string.Join(", ", allocating.Take(20).Select(f => $"frame {f.frame}: {f.bytes} B"))}");
    }

    /// <summary>A zigzag over the board, far enough each frame to add a segment every frame; then the finger lifts and the line falls free.</summary>
    private void Stroke(int frames)
    {
        var start = Screen(-4f, 2f);
        _game.Pointer.MoveTo(start);
        _game.Pointer.Press(start);
        Frame();
        var pointsBefore = _creater.PointCount;
        for (var f = 1; f <= frames; f++)
        {
            var x = -4f + (8f * ((f / 40) % 2 == 0 ? (f % 40) / 40f : 1f - ((f % 40) / 40f)));
            var y = 2f - (f * 0.01f);
            _game.Pointer.MoveTo(Screen(x, y));
            Frame();
        }

        Assert.True(_creater.PointCount - pointsBefore >= frames * 9 / 10, $"{_creater.PointCount - pointsBefore} segments over {frames} frames");
        _game.Pointer.Release();
        for (var f = 0; f < 30; f++)
        {
            Frame();
        }
    }

    /// <summary>One frame, with the bytes it allocated on this thread noted.</summary>
    private void Frame()
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        _game.Step();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (_allocated.Count < _allocated.Capacity)
        {
            _allocated.Add(bytes);
        }
    }

    private Vector2 Screen(float x, float y)
    {
        var v = _camera.WorldToScreenPoint(new Vector3(x, y, 0));
        return new Vector2(v.X, v.Y);
    }

    private sealed class Installer : IInstaller
    {
        public void InstallBindings(Binder binder)
        {
            binder.BindCached<GameInputDomain>();
            binder.BindCached<DrawDomain>();
        }
    }
}
