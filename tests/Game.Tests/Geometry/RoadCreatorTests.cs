/*
 * Drives a RoadCreator component in a headless game and checks its point list, the mesh of boxes
 * it builds and the object it leaves when a road is finished. The constructor starts a new scene
 * with one builder, and xUnit makes a new instance of the class for each test, so no road carries
 * over. A test that draws calls Setup first, then AddPoint, with Generate wherever it needs a
 * mesh. ResetPoint ends the road and clears the builder, so tests take hold of the road object
 * before that call.
 */
using System.Numerics;
using Brel.Presenter;
using Orvo.Platform.Hosting;
using Orvo.Platform.Physics;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;

namespace Orvo.Game.Tests.Geometry;

public sealed class RoadCreatorTests : IDisposable
{
    private readonly HeadlessHarness _game;
    private readonly RoadCreator _road;
    private readonly Material _built = new("Built", Color.White);
    private readonly PhysicsMaterial _grip = new() { Name = "Grip" };

    public RoadCreatorTests()
    {
        _game = new HeadlessHarness(new CodeSceneSource().Add("Road", _ => { })).Start("Road");
        _road = _game.ActiveScene.CreateObject("Builder").AddComponent<RoadCreator>();
        // The list holds exactly one material, so 0 is the only index Setup can accept; the
        // refusal test below relies on that.
        _road.Materials = [new Material("Draft", Color.Black)];
        _road.spawnMat = _built;
        _road.PhysicsMat = _grip;
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void FirstPointIsStoredTwiceAndStartsTheRoadObject()
    {
        _road.Setup(10f, 0);
        _road.AddPoint(new Vector3(1, 2, 0));

        Assert.Equal([new(1, 2, 0), new(1, 2, 0)], _road.Points!);
        Assert.Equal("DrawObject", _road.RoadObject!.Name);
        Assert.Equal(ShadowCastingMode.Off, _road.RoadObject.GetComponent<MeshRenderer>()!.ShadowCastingMode);
        Assert.Equal("Draft", _road.RoadObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);

        // The list holds two points here, and two removals still leave one, so the last point
        // cannot be taken away by this method.
        _road.RemoveLastPoint();
        _road.RemoveLastPoint();
        Assert.Single(_road.Points!);
    }

    [Fact]
    public void PointsFarBehindAlongZAreTrimmed()
    {
        _road.Setup(10f, 0);
        // With the first point doubled, the z values added are 0, 0, 5 and 20. Both zeros go,
        // while 5 stays although it is 15 behind the newest point.
        foreach (var z in new[] { 0f, 5f, 20f })
        {
            _road.AddPoint(new Vector3(z * 0.1f, 0, z));
        }

        _road.Generate();

        Assert.Equal([5f, 20f], _road.Points!.Select(p => p.Z));
    }

    [Fact]
    public void GenerateSmoothsThreePointsIntoTwelveBoxes()
    {
        _road.Setup(10f, 0);
        _road.AddPoint(Vector3.Zero);
        _road.Generate();
        // One added point is stored as two, which is too few for a box, so Generate must yield an
        // empty mesh rather than none.
        Assert.Empty(_road.RoadObject!.GetComponent<MeshFilter>()!.SharedMesh!.Vertices);

        _road.AddPoint(new Vector3(1, 1, 0));
        _road.AddPoint(new Vector3(2, 0, 0));
        // Removing and adding the same point again must leave the list as it was: (0,0,0) twice,
        // (1,1,0) and (2,0,0).
        _road.RemoveLastPoint();
        _road.AddPoint(new Vector3(2, 0, 0));
        _road.Generate();

        var mesh = _road.RoadObject.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Equal(4, _road.Points!.Count);
        // A box takes 24 vertices and there are four boxes for each stored point: four points give
        // 16 boxes here, and three give 12 after the removal below.
        Assert.Equal(24 * 16, mesh.Vertices.Length);
        Assert.Same(_built, _road.RoadObject.GetComponent<MeshRenderer>()!.SharedMaterial);

        _road.RemoveLastPoint();
        _road.Generate();
        // The mesh is read from the filter again, so the check holds whether Generate swaps the
        // mesh or refills it.
        Assert.Equal(24 * 12, _road.RoadObject.GetComponent<MeshFilter>()!.SharedMesh!.Vertices.Length);
    }

    [Fact]
    public void FinishedRoadKeepsItsMeshAndGetsAColliderFromIt()
    {
        _road.Setup(10f, 0);
        _road.AddPoint(Vector3.Zero);
        _road.AddPoint(new Vector3(1, 1, 0));
        _road.Generate();
        _road.AddPoint(new Vector3(2, 0, 0));
        _road.Generate();
        // No Generate follows this point, so the collider paths still match the four points stored
        // before it: 24 * 16 = 384 entries.
        _road.AddPoint(new Vector3(3, 0.5f, 0));
        // Both references are taken now because ResetPoint sets RoadObject to null.
        var road = _road.RoadObject!;
        var mesh = road.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Equal(24 * 16, _road.PolyColliderPaths.Count);

        _road.ResetPoint();
        _game.Step();

        Assert.Null(_road.RoadObject);
        Assert.Empty(_road.Points!);
        Assert.Empty(_road.PolyColliderPaths);
        Assert.Equal(ShadowCastingMode.On, road.GetComponent<MeshRenderer>()!.ShadowCastingMode);
        Assert.NotNull(road.GetComponent<Auto3dMeshGenerator>());
        var collider = road.Transform.Find("Collision")!.Owner.GetComponent<MeshCollider>()!;
        Assert.Same(mesh, collider.SharedMesh);
        Assert.Same(_grip, collider.Material);

        // With no road in progress, a second reset must change nothing and not throw.
        _road.ResetPoint();
        Assert.Empty(_road.Points!);
    }

    [Fact]
    public void AFinishedRoadFallsAsA2DBodyWhoseColliderCoversEveryBoxItDraws()
    {
        _road.Setup(10f, 0);
        // The last point turns back from x = 2.4 to 1.8, which gives the twisted boxes that the
        // area comparison has to allow for.
        foreach (var p in new Vector3[] { new(0, 3, 0), new(1, 3.6f, 0), new(2, 3.2f, 0), new(2.4f, 2.5f, 0), new(1.8f, 2.2f, 0) })
        {
            _road.AddPoint(p);
            _road.Generate();
        }

        var road = _road.RoadObject!;
        var mesh = road.GetComponent<MeshFilter>()!.SharedMesh!;
        _road.ResetPoint();
        _game.Step();

        var collider = road.GetComponent<Orvo.Platform.Physics2D.PolygonCollider2D>()!;
        var body = road.GetComponent<Orvo.Platform.Physics2D.RigidBody2D>()!;
        Assert.Equal(Orvo.Platform.Physics2D.RigidBodyType2D.Dynamic, body.BodyType);

        // Each box's x-y profile is one outline; the doubled first point folds the first boxes back, so a few
        // have no length and add nothing.
        var boxes = mesh.Vertices.Length / 24;
        Assert.InRange(collider.PathCount, boxes - 4, boxes);
        // A twisted box (where the path turns back) covers the four corners in the other order.
        var drawn = RoadCreator.BoxProfiles(mesh.Vertices).Sum(q => MathF.Max(MathF.Abs(Shoelace(q)), MathF.Abs(Shoelace([q[0], q[1], q[3], q[2]]))));
        // The floor of 0.6 keeps the next check meaningful: with an empty mesh, drawn and collider
        // area would both be zero and agree.
        Assert.True(drawn > 0.2f * 3f, $"the road's profile has an area of {drawn}");
        Assert.Equal(drawn, collider.Area, drawn * 0.01f);
        Assert.Equal(collider.Area * collider.Density, body.Mass, body.Mass * 0.01f);

        var start = road.Transform.Position.Y;
        _game.Step(30);
        Assert.True(road.Transform.Position.Y < start - 0.5f, $"the road should fall, it is at {road.Transform.Position.Y}");
        Assert.Equal(0, _game.Engine.Log.ErrorCount);
    }

    [Fact]
    public void ARoadOfTwoPointsHasNoBoxesSoNo2DColliderOrBody()
    {
        _road.Setup(10f, 0);
        _road.AddPoint(Vector3.Zero);
        _road.Generate();
        var road = _road.RoadObject!;

        _road.ResetPoint();
        _game.Step();

        Assert.Null(road.GetComponent<Orvo.Platform.Physics2D.PolygonCollider2D>());
        Assert.Null(road.GetComponent<Orvo.Platform.Physics2D.RigidBody2D>());
        Assert.Equal(0, _game.Engine.Log.ErrorCount);
    }

    /// <summary>
    /// Gives the signed area, negative for clockwise corners, so callers take the absolute value.
    /// Corners in a crossing order cancel out: (0,0), (1,0), (0,1), (1,1) sums to 0 + 1 - 1 + 0 =
    /// 0, which is why the caller tries two orders and keeps the larger.
    /// </summary>
    private static float Shoelace(Vector2[] polygon)
    {
        var sum = 0f;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            // The modulo joins the last corner to the first; without it the outline would stay
            // open and the area would be wrong.
            var b = polygon[(i + 1) % polygon.Length];
            sum += (a.X * b.Y) - (b.X * a.Y);
        }

        return sum / 2f;
    }

    [Fact]
    public void ColliderPathTakesEveryFourthVertexOutAndBack()
    {
        // Each vertex carries its own index as X, so the returned path reads directly as the
        // indices chosen.
        var vertices = Enumerable.Range(0, 24).Select(i => new Vector2(i, 0)).ToArray();

        Assert.Equal([0, 4, 8, 12, 16, 20, 23, 19, 15, 11, 7, 3], RoadCreator.GetPolygonColliderPath(vertices).Select(v => (int)v.X));
        Assert.Empty(RoadCreator.GetPolygonColliderPath([]));
    }

    [Fact]
    public void SetupRefusesAMaterialIndexOutsideTheList()
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => _road.Setup(10f, 1));

        Assert.Contains("Materials holds 1", error.Message, StringComparison.Ordinal);
    }
}
