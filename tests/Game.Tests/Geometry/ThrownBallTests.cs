using System.Numerics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Injection;
using Orvo.Platform.Physics;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;

namespace Orvo.Game.Tests.Geometry;

/// <summary>
/// The drawing stage's ball (radius 0.11, 50 g, held in the x-y plane, continuous) thrown straight at a drawn line,
/// the stage floor (a 0.1 m slab) and a 0.1 m wall. 7 m/s is the fastest the stage's ball gets (dropped from the top
/// of the drawing board to the floor); at 30 and 60 m/s a body tested only once per step would pass through.
/// </summary>
public sealed class ThrownBallTests : IDisposable
{
    private const string DrawArea = "DrawArea";
    private readonly HeadlessHarness _game;
    private PhyscisLineCreater _creater = null!;
    private Camera _camera = null!;

    public ThrownBallTests()
    {
        _game = new HeadlessHarness(new CodeSceneSource().Add("Throw", scene =>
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
            board.AddComponent<BoxCollider>().Size = new Vector3(20, 20, 1);
            Slab(scene, "Floor", new Vector3(0, -3.05f, 0), new Vector3(8, 0.1f, 6));
            Slab(scene, "Wall", new Vector3(4.05f, 0, 0), new Vector3(0.1f, 8, 6));

            _creater = scene.CreateObject("Drawing").AddComponent<PhyscisLineCreater>();
            _creater.DrawAreaTagName = DrawArea;
            return [new Installer()];
        })).Start("Throw");

        // A level line of 20 segments across x in [-1, 1] at y = 1, released as a free body.
        for (var i = 0; i <= 20; i++)
        {
            _creater.DrawingLine(_camera.WorldToScreenPoint(new Vector3(-1f + (i * 0.1001f), 1f, 0)));
        }

        _creater.FinishDrawLine();
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    public static TheoryData<string, float> Throws() => new()
    {
        { "line", 7f }, { "line", 30f }, { "line", 60f },
        { "floor", 7f }, { "floor", 30f }, { "floor", 60f },
        { "wall", 7f }, { "wall", 30f }, { "wall", 60f },
    };

    [Theory]
    [MemberData(nameof(Throws))]
    public void TheBallNeverPassesThrough(string target, float speed)
    {
        // Start 1 m short of the target's near face, moving straight at it; `side` is the ball's distance in front of that
        // face (for the free line, in the line's own frame: the hit pushes it away).
        var line = _creater.LineObject!.Transform;
        var (start, direction, side) = target switch
        {
            "line" => (new Vector3(0.05f, 1f - 0.07f - 1f, -0.125f), Vector3.UnitY, (Func<Vector3, float>)(p => (1f - 0.07f) - Vector3.Transform(p - line.Position, Quaternion.Conjugate(line.Rotation)).Y)),
            "floor" => (new Vector3(0, -2f, -0.125f), -Vector3.UnitY, p => p.Y - (-3f)),
            _ => (new Vector3(3f, 0, -0.125f), Vector3.UnitX, p => 4f - p.X),
        };
        var ball = Ball(start);
        ball.UseGravity = target == "floor";
        ball.Velocity = direction * speed;

        var swept = false;
        for (var frame = 0; frame < 90; frame++)
        {
            _game.Step();
            swept |= ball.WasSwept;
            var ahead = side(ball.Transform.Position);
            Assert.True(ahead > 0f, $"{target} at {speed} m/s: the ball's centre got through, {-ahead:F3} m beyond the face on frame {frame} (at {ball.Transform.Position})");
        }

        Assert.True(swept, "a ball that fast for its size should have been swept");
    }

    [Fact]
    public void OnlyBodiesFastForTheirSizeAreSwept()
    {
        var line = _creater.LineObject!.GetComponent<RigidBody>()!;
        Assert.Equal(CollisionDetectionMode.ContinuousSpeculative, line.CollisionDetection);

        // A ball rolling along the line at a walking pace: neither it nor the line moves far for its thickness.
        var ball = Ball(new Vector3(-0.8f, 1.07f + 0.11f, -0.125f));
        ball.UseGravity = false;
        ball.Velocity = new Vector3(1f, 0, 0);
        for (var frame = 0; frame < 60; frame++)
        {
            _game.Step();
            Assert.False(line.WasSwept || ball.WasSwept, $"swept on frame {frame}");
        }

        Assert.InRange(ball.Transform.Position.X, 0f, 0.3f);

        ball.Velocity = new Vector3(0, -30f, 0);
        _game.Step();
        Assert.True(ball.WasSwept);
    }

    private RigidBody Ball(Vector3 position)
    {
        var ball = _game.ActiveScene.CreateObject("Ball");
        ball.Transform.Position = position;
        ball.AddComponent<SphereCollider>().Radius = 0.11f;
        var body = ball.AddComponent<RigidBody>();
        body.Mass = 0.05f;
        body.Constraints = RigidBodyConstraints.FreezePositionZ;
        body.CollisionDetection = CollisionDetectionMode.ContinuousSpeculative;
        return body;
    }

    private static void Slab(Scene scene, string name, Vector3 position, Vector3 size)
    {
        var slab = scene.CreateObject(name);
        slab.Transform.Position = position;
        slab.AddComponent<BoxCollider>().Size = size;
    }

    private sealed class Installer : IInstaller
    {
        public void InstallBindings(Binder binder) => binder.BindCached<DrawDomain>();
    }
}
