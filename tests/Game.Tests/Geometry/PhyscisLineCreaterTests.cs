/*
 * Tests line drawing with the pointer in a headless scene, from the first press to the physics
 * body the finished stroke becomes. The constructor builds a camera, a tagged drawing board beside
 * a plain wall, and the drawing components, then starts the scene and counts finish signals. Most
 * tests press, drag and release through the harness and then inspect the line object, its segment
 * children and its RigidBody; some call PhyscisLineCreater directly to control exact samples. A
 * stroke is kinematic while drawn, is freed on release, and gives its segments back when cleared.
 */
using System.Numerics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Injection;
using Orvo.Platform.Physics;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;
using R3;

namespace Orvo.Game.Tests.Geometry;

public sealed class PhyscisLineCreaterTests : IDisposable
{
    /// <summary>
    /// Must match between the board's tag and DrawAreaTagName; the wall goes without it so that
    /// hits there are ignored.
    /// </summary>
    private const string DrawArea = "DrawArea";
    private readonly HeadlessHarness _game;
    private PhyscisLineCreater _creater = null!;
    private Camera _camera = null!;
    /// <summary>
    /// Number of finish signals received since the scene started.
    /// </summary>
    private int _finished;

    public PhyscisLineCreaterTests()
    {
        // The scene callback assigns _camera and _creater, so neither can be used until Start has
        // loaded the scene.
        _game = new HeadlessHarness(new CodeSceneSource().Add("Draw", scene =>
        {
            var cameraObject = scene.CreateObject("Main Camera");
            cameraObject.Tag = Camera.MainCameraTag;
            cameraObject.Transform.Position = new Vector3(0, 0, -10);
            _camera = cameraObject.AddComponent<Camera>();
            _camera.Projection = CameraProjection.Orthographic;

            // A thin drawing board in the x-y plane at z = 0, left half only; the right half is plain wall.
            var board = scene.CreateObject("Board");
            board.Tag = DrawArea;
            board.Transform.Position = new Vector3(-2.5f, 0, 0.5f);
            board.AddComponent<BoxCollider>().Size = new Vector3(5, 10, 1);
            var wall = scene.CreateObject("Wall");
            wall.Transform.Position = new Vector3(2.5f, 0, 0.5f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(5, 10, 1);

            var drawing = scene.CreateObject("Drawing");
            drawing.AddComponent<GameInputBehaviour>();
            _creater = drawing.AddComponent<PhyscisLineCreater>();
            _creater.DrawAreaTagName = DrawArea;
            drawing.AddComponent<DrawAdapter>().LineCreater = _creater;
            return [new Installer()];
        })).Start("Draw");
        // Needs the loaded scene's scope, and must come before any stroke so that no finish signal
        // is missed.
        _game.ActiveScene.Scope.Resolve<IDraw>().ObservableFinishDraw.Subscribe(_ => _finished++);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Maps a point on the board's front face, z = 0, to the screen position the pointer would have
    /// there.
    /// </summary>
    private Vector2 Screen(float x, float y) => ToVector2(_camera.WorldToScreenPoint(new Vector3(x, y, 0)));

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Valid only while a line object exists: after a stroke has begun and before ClearLines.
    /// </summary>
    private RigidBody Body => _creater.LineObject!.GetComponent<RigidBody>()!;

    [Fact]
    public void StraightStrokeGivesJoinedSegmentsAndAnOutlineOnBothEdges()
    {
        _game.Press(Screen(-4, 1));
        // Two steps of 0.2 add two points to the one from the press, hence three points and two
        // segments.
        _game.DragTo(Screen(-4, 1), Screen(-3.6f, 1), 2);

        var segments = _creater.LineObject!.Transform.Children.Select(c => c.Owner.GetComponent<MeshFilter>()!.SharedMesh!).ToArray();
        Assert.Equal(2, segments.Length);
        Assert.Equal(3, _creater.PointCount);
        var first = segments[0].Vertices;
        var second = segments[1].Vertices;
        // The line runs at y = 1 and z = -0.125, with a half width of 0.07 and a half depth of
        // 0.25. That puts corner 0 at y 1.07, z -0.375 and corner 3 at y 0.93, z 0.125.
        Assert.True(Vector3.Distance(new Vector3(-4f, 1.07f, -0.375f), first[0]) < 1e-3f, $"corner 0 at {first[0]}");
        Assert.True(Vector3.Distance(new Vector3(-4f, 0.93f, 0.125f), first[3]) < 1e-3f, $"corner 3 at {first[3]}");
        // The end face of one segment, corners 4 to 7, must be exactly the start face of the next,
        // corners 0 to 3, or the line would show gaps.
        Assert.Equal(first[4], second[0]);
        Assert.Equal(first[5], second[1]);
        Assert.Equal(first[6], second[2]);
        Assert.Equal(first[7], second[3]);

        Assert.Equal(3, _creater.CollisionPointsPathOutWard.Count);
        Assert.All(_creater.CollisionPointsPathOutWard, p => Assert.Equal(1.07f, p.Y, 3));
        Assert.All(_creater.CollisionPointsPathReturn, p => Assert.Equal(0.93f, p.Y, 3));
        Assert.Equal([-4f, -3.8f, -3.6f], _creater.CollisionPointsPathOutWard.Select(p => MathF.Round(p.X, 3)));

        var segment = _creater.LineObject.Transform.Children[0].Owner;
        Assert.Equal(("Mesh", "Enemy", 11), (segment.Name, segment.Tag, segment.Layer));
        Assert.True(segment.GetComponent<MeshCollider>()!.Convex);
        Assert.Same(segments[0], segment.GetComponent<MeshCollider>()!.SharedMesh);
        Assert.NotNull(segment.GetComponent<MeshRenderer>());
    }

    [Fact]
    public void SegmentBoxFacesOutwardAndTurnsAreOffsetAcrossTheFirstDirection()
    {
        // The third argument is the direction of the previous segment; zero means there is none,
        // as at the start of a line.
        var corners = _creater.GetVertices(Vector3.Zero, new Vector3(1, 0, 0), Vector3.Zero);
        var triangles = PhyscisLineCreater.GetCubeTriangles();
        var centre = corners.Aggregate(Vector3.Zero, (a, b) => a + b) / 8f;
        for (var t = 0; t < 36; t += 3)
        {
            var (a, b, c) = (corners[triangles[t]], corners[triangles[t + 1]], corners[triangles[t + 2]]);
            // The cross product gives the side the winding faces, and the vector from the box
            // centre to the triangle points out of the box. A positive dot product means they
            // agree.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f - centre) > 0f, $"triangle {t / 3} faces inwards");
        }

        Assert.All(PhyscisLineCreater.GetNormals(), n => Assert.Equal(-Vector3.UnitZ, n));

        // A right-angle turn upwards: the start face keeps the first segment's perpendicular (+y), the end face the new one (−x).
        var turned = _creater.GetVertices(new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0));
        // Passing the first segment's direction makes the new start face coincide with the old end
        // face, so the corner stays joined.
        Assert.Equal(corners[4], turned[0]);
        Assert.Equal(corners[5], turned[1]);
        Assert.Equal(new Vector3(1 - 0.07f, 1, -0.25f), turned[4]);
        Assert.Equal(new Vector3(1 + 0.07f, 1, -0.25f), turned[5]);
    }

    /// <summary>
    /// The two steps lie just below and just above 0.1, so the test fails if the spacing limit
    /// shifts either way.
    /// </summary>
    [Theory]
    [InlineData(0.0995f, 1)]
    [InlineData(0.1005f, 2)]
    public void SpawnPointsAreMoreThanATenthApart(float step, int points)
    {
        Vector3 hit = Screen(-4, 0).ToVector3(), moved = Screen(-4 + step, 0).ToVector3();
        // Calls the creator directly, without pointer or frames, so exactly two samples are taken.
        _creater.DrawingLine(hit);
        _creater.DrawingLine(moved);

        Assert.Equal(points, _creater.PointCount);
        Assert.Equal(points - 1, _creater.LineObject!.Transform.Children.Count);
    }

    [Fact]
    public void SamplesOffTheDrawingAreaAreSkippedWithoutEndingTheLine()
    {
        _game.Press(Screen(2, 0));
        // A press on the wall must not create a line at all, not even an empty one.
        Assert.Null(_creater.LineObject);

        // A single step jumps straight to the end position, so the board is first sampled at x =
        // -1 and the line begins there.
        _game.DragTo(Screen(2, 0), Screen(-1, 0), 1);
        Assert.True(_creater.Writing);
        _game.DragTo(Screen(-1, 0), Screen(1, 0), 1);
        Assert.Equal(1, _creater.PointCount);
        // Back on the board 0.5 from the last point, the stroke goes on with a second point
        // instead of starting a new line.
        _game.DragTo(Screen(1, 0), Screen(-1.5f, 0), 1);
        Assert.Equal(2, _creater.PointCount);
    }

    [Fact]
    public void TapWithoutMovementLeavesABodyOfMassFourHundredthsAndNoCollider()
    {
        _game.Press(Screen(-3, 0));
        _game.Release();

        // Mass is the number of segments plus one, divided by 25, so a tap with no segment still
        // gets 1 / 25 = 0.04.
        Assert.Equal(0.04f, Body.Mass, 6);
        Assert.False(Body.IsKinematic);
        Assert.Empty(_creater.LineObject!.GetComponentsInChildren<Collider>());
        Assert.Equal(1, _finished);
        Assert.False(_creater.Writing);
        // Release resets the drawing state but keeps the line object, whose body is still read
        // afterwards.
        Assert.Equal(0, _creater.PointCount);
        Assert.Equal(Vector3.Zero, _creater.LastDirection);

        // A tap end with no line in progress finishes nothing and signals nothing.
        _game.Press(Screen(3, 0));
        _game.Release();
        Assert.Equal(1, _finished);
        Assert.Equal(0.04f, Body.Mass, 6);
    }

    [Fact]
    public void StrokeIsHeldWhileDrawingAndFreeInThePlaneAfterwards()
    {
        _game.Press(Screen(-4, 0));
        // Twelve steps over 3 units are 0.25 each, above the spacing limit, so each step adds a
        // segment.
        _game.DragTo(Screen(-4, 0), Screen(-1, 0), 12);
        var line = _creater.LineObject!;
        var segments = line.Transform.Children.Count;
        Assert.Equal(12, segments);
        Assert.True(Body.IsKinematic);

        var ball = _game.ActiveScene.CreateObject("Ball");
        // Sits above the middle of the line's depth, z = -0.125, so that it lands squarely on it.
        ball.Transform.Position = new Vector3(-2.3f, 2f, -0.125f);
        ball.AddComponent<SphereCollider>().Radius = 0.1f;
        var ballBody = ball.AddComponent<RigidBody>();
        _game.Step(40);
        Assert.Equal(Vector3.Zero, line.Transform.Position);
        // Resting on the line puts the ball's centre near 0.07 + 0.1 = 0.17; a ball that fell
        // through would be below 0.
        Assert.InRange(ball.Transform.Position.Y, 0f, 0.3f);

        _game.Release();
        Assert.Equal(1, _finished);
        Assert.False(Body.IsKinematic);
        // With gravity off the freed line does not fall by itself, so the downward movement
        // checked later comes from the ball.
        Assert.False(Body.UseGravity);
        // Twelve segments give 13 / 25 = 0.52.
        Assert.Equal((segments + 1) / 25f, Body.Mass, 5);
        Assert.Equal((RigidBodyConstraints)56, Body.Constraints);
        Assert.Equal(CollisionDetectionMode.ContinuousSpeculative, Body.CollisionDetection);

        // The resting ball now pushes the free line down; it may slide and tip, but only in x-y and about z.
        _game.Step(90);
        Assert.True(line.Transform.Position.Y < -0.05f, $"line at {line.Transform.Position}");
        Assert.Equal(0f, line.Transform.Position.Z, 4);
        // A rotation leaves the z axis in place only if it turns about z, so comparing the rotated
        // axis detects tipping out of the plane.
        var up = Vector3.Transform(Vector3.UnitZ, line.Transform.Rotation);
        Assert.True(Vector3.Distance(Vector3.UnitZ, up) < 1e-3f, $"line turned off z: {line.Transform.Rotation}");
        Assert.True(ballBody.Velocity.Length() > 0f || ball.Transform.Position.Y < 0f);
    }

    [Fact]
    public void AfterClearingTheNextStrokeStartsAsANewLineAtTheOrigin()
    {
        _game.Press(Screen(-4, 1));
        _game.DragTo(Screen(-4, 1), Screen(-3, 1), 5);
        _game.Release();
        // Pushes the released line away from the origin. Without that, the later check that a new
        // stroke starts at the origin would prove nothing.
        var ball = _game.ActiveScene.CreateObject("Ball");
        ball.Transform.Position = new Vector3(-3.5f, 1.5f, -0.125f);
        ball.AddComponent<SphereCollider>().Radius = 0.1f;
        ball.AddComponent<RigidBody>();
        _game.Step(60);
        // Kept now because ClearLines sets LineObject to null, while the old object's children
        // must still be checked.
        var first = _creater.LineObject!;
        Assert.NotEqual(Vector3.Zero, first.Transform.Position);
        var freeBefore = _creater.FreeSegments;

        _creater.ClearLines();
        Assert.Null(_creater.LineObject);
        Assert.Empty(first.Transform.Children);
        // The five segments of the stroke must return to the free ones for reuse, not be lost.
        Assert.Equal(freeBefore + 5, _creater.FreeSegments);
        Assert.Empty(_creater.LineObject?.GetComponentsInChildren<Collider>() ?? []);

        // The next stroke, below where the first one fell: held still at the origin, with the first stroke's geometry rules.
        _game.Press(Screen(-4, -2));
        _game.DragTo(Screen(-4, -2), Screen(-3.6f, -2), 2);
        var line = _creater.LineObject!;
        Assert.Equal(("Line", "Enemy", 11), (line.Name, line.Tag, line.Layer));
        // The settings made on release must be undone for the new stroke: kinematic again, gravity
        // on, no constraints and discrete collision detection.
        Assert.True(Body.IsKinematic);
        Assert.True(Body.UseGravity);
        Assert.Equal(RigidBodyConstraints.None, Body.Constraints);
        Assert.Equal(CollisionDetectionMode.Discrete, Body.CollisionDetection);
        Assert.Equal(3, _creater.PointCount);
        Assert.Equal(2, line.Transform.Children.Count);
        // Lets physics run during the stroke to show that nothing of the first line's movement
        // carries over.
        _game.Step(30);
        Assert.Equal(Vector3.Zero, line.Transform.Position);
        Assert.Equal(Quaternion.Identity, line.Transform.Rotation);
        var corners = line.Transform.Children[0].Owner.GetComponent<MeshFilter>()!.SharedMesh!.Vertices;
        // Same offsets as for a first stroke: y = -2 + 0.07 = -1.93 at corner 0 and y = -2 - 0.07
        // = -2.07 at corner 7.
        Assert.True(Vector3.Distance(new Vector3(-4f, -1.93f, -0.375f), corners[0]) < 1e-3f, $"corner 0 at {corners[0]}");
        Assert.True(Vector3.Distance(new Vector3(-3.8f, -2.07f, 0.125f), corners[7]) < 1e-3f, $"corner 7 at {corners[7]}");
        Assert.All(line.Transform.Children, c => Assert.Equal(Vector3.Zero, c.Position));
        // Casts down from above through the line's depth, in front of the board. The hit shows
        // that the segment colliders are active in physics and belong to the new line's body.
        Assert.True(_game.Engine.Physics.Raycast(new Ray(new Vector3(-3.9f, -1f, -0.125f), -Vector3.UnitY), 5f, out var hit));
        Assert.Same(line, hit.Collider.AttachedRigidBody!.Owner);

        _game.Release();
        Assert.Equal(2, _finished);
        Assert.Equal(3 / 25f, Body.Mass, 5);
        Assert.Equal(CollisionDetectionMode.ContinuousSpeculative, Body.CollisionDetection);
    }

    [Fact]
    public void AStrokeLongerThanThePreparedSegmentsIsNeverCutShort()
    {
        var extra = 5;
        // The bound is inclusive, so there is one more point than segments: PreparedSegments + 6
        // points join into PreparedSegments + 5 segments.
        for (var i = 0; i <= PhyscisLineCreater.PreparedSegments + extra; i++)
        {
            // Rows 0.2 apart, back and forth, never over the line already drawn (a sample on it hits the line, not the board).
            var row = i / 22;
            var along = i % 22;
            // Odd rows run backwards, so moving up a row changes only y and the step stays 0.2. At
            // i = 21 and i = 22, x is -0.4 both times; x stays between -4.6 and -0.4, on the
            // board.
            _creater.DrawingLine(Screen(-4.6f + (0.2f * (row % 2 == 0 ? along : 21 - along)), -4.8f + (0.2f * row)).ToVector3());
        }

        Assert.Equal(PhyscisLineCreater.PreparedSegments + extra + 1, _creater.PointCount);
        Assert.Equal(PhyscisLineCreater.PreparedSegments + extra, _creater.LineObject!.Transform.Children.Count);
        Assert.Equal(0, _creater.FreeSegments);
        // Running out is logged once for the stroke, not again for each extra segment.
        Assert.Single(_game.Log.Messages(Orvo.Platform.Diagnostics.LogLevel.Info), m => m.Contains("prepared line segments", StringComparison.Ordinal));
        _game.Step();
        // After a frame, the segments made beyond the prepared ones must be attached to the body
        // just like the others.
        Assert.Equal(PhyscisLineCreater.PreparedSegments + extra, _creater.LineObject.GetComponentsInChildren<MeshCollider>().Count(c => c.AttachedRigidBody is not null));
    }

    private sealed class Installer : IInstaller
    {
        /// <summary>
        /// Fills the scene's scope, from which the constructor resolves IDraw once the scene has
        /// started.
        /// </summary>
        public void InstallBindings(Binder binder)
        {
            binder.BindCached<GameInputDomain>();
            binder.BindCached<DrawDomain>();
        }
    }
}

internal static class ScreenVectorExtensions
{
    /// <summary>
    /// Lets a result of Screen be passed to DrawingLine, which takes a Vector3; z is set to 0.
    /// </summary>
    public static Vector3 ToVector3(this Vector2 v) => new(v.X, v.Y, 0f);
}
