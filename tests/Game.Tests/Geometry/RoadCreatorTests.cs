/*
 * Exercises a road builder that collects points, smooths them into a chain of boxes and, when
 * reset, leaves the finished road behind with a collider. Setup comes first, AddPoint creates the
 * road object, Generate rebuilds its mesh, and ResetPoint lets go of the object and clears the
 * working lists. Vertex counts tie these steps together: each box has 24 vertices, and a chain has
 * two boxes fewer than its smoothed points. The constructor supplies one draft material, the
 * material for built roads and the physics material.
 */
using System.Numerics;
using Brel.Presenter;
using Orvo.Platform.Hosting;
using Orvo.Platform.Physics;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;

namespace Orvo.Game.Tests.Geometry;

[Collection("Statics")]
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

        // Doubling the first point means two further points already give the four that an inner
        // curve segment needs.
        Assert.Equal([new(1, 2, 0), new(1, 2, 0)], _road.Points!);
        Assert.Equal("DrawObject", _road.RoadObject!.Name);
        Assert.Equal(ShadowCastingMode.Off, _road.RoadObject.GetComponent<MeshRenderer>()!.ShadowCastingMode);
        Assert.Equal("Draft", _road.RoadObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);

        // The first call removes the duplicate and the second changes nothing: once a road has
        // begun, one point stays.
        _road.RemoveLastPoint();
        _road.RemoveLastPoint();
        Assert.Single(_road.Points!);
    }

    [Fact]
    public void PointsFarBehindAlongZAreTrimmed()
    {
        _road.Setup(10f, 0);
        foreach (var z in new[] { 0f, 5f, 20f })
        {
            _road.AddPoint(new Vector3(z * 0.1f, 0, z));
        }

        _road.Generate();

        // The list held z = 0, 0, 5 and 20. Both copies of the first point, 20 behind the newest,
        // are gone, while the one 15 behind stays.
        Assert.Equal([5f, 20f], _road.Points!.Select(p => p.Z));
    }

    [Fact]
    public void GenerateSmoothsThreePointsIntoTwelveBoxes()
    {
        _road.Setup(10f, 0);
        _road.AddPoint(Vector3.Zero);
        _road.Generate();
        // A single added point counts as two, which is too few for a box, so Generate yields an
        // empty mesh instead of failing.
        Assert.Empty(_road.RoadObject!.GetComponent<MeshFilter>()!.SharedMesh!.Vertices);

        _road.AddPoint(new Vector3(1, 1, 0));
        _road.AddPoint(new Vector3(2, 0, 0));
        _road.RemoveLastPoint();
        _road.AddPoint(new Vector3(2, 0, 0));
        _road.Generate();

        var mesh = _road.RoadObject.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Equal(4, _road.Points!.Count);
        // Four stored points are smoothed to 18, as in the interpolation case of four points with
        // 20 divisions, and 18 points make 16 boxes. With three stored points it is 14 samples and
        // 12 boxes.
        Assert.Equal(24 * 16, mesh.Vertices.Length);
        Assert.Same(_built, _road.RoadObject.GetComponent<MeshRenderer>()!.SharedMaterial);

        _road.RemoveLastPoint();
        _road.Generate();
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
        // Added without another Generate, so the finished road must keep the mesh of the four
        // points before it.
        _road.AddPoint(new Vector3(3, 0.5f, 0));
        // Held in a local because ResetPoint clears RoadObject while the object itself stays in
        // the scene.
        var road = _road.RoadObject!;
        var mesh = road.GetComponent<MeshFilter>()!.SharedMesh!;
        // One entry per mesh vertex: 16 boxes of 24 vertices give 384.
        Assert.Equal(24 * 16, _road.PolyColliderPaths.Count);

        _road.ResetPoint();
        // The generator attached by ResetPoint creates its collision child during a step, so the
        // child can be looked up only afterwards.
        _game.Step();

        Assert.Null(_road.RoadObject);
        Assert.Empty(_road.Points!);
        Assert.Empty(_road.PolyColliderPaths);
        Assert.Equal(ShadowCastingMode.On, road.GetComponent<MeshRenderer>()!.ShadowCastingMode);
        // The path takes every fourth of the 384 vertices out and as many back: 96 + 96 = 192.
        Assert.Equal(192, _road.LastColliderPath.Count);
        Assert.NotNull(road.GetComponent<Auto3dMeshGenerator>());
        var collider = road.Transform.Find("Collision")!.Owner.GetComponent<MeshCollider>()!;
        Assert.Same(mesh, collider.SharedMesh);
        Assert.Same(_grip, collider.Material);

        // Resetting again with no road in progress must be harmless.
        _road.ResetPoint();
        Assert.Empty(_road.Points!);
    }

    [Fact]
    public void ColliderPathTakesEveryFourthVertexOutAndBack()
    {
        var vertices = Enumerable.Range(0, 24).Select(i => new Vector2(i, 0)).ToArray();

        // Of each group of four vertices, the first is used on the way out and the fourth on the
        // way back in reverse order, so the path runs round the outline.
        Assert.Equal([0, 4, 8, 12, 16, 20, 23, 19, 15, 11, 7, 3], RoadCreator.GetPolygonColliderPath(vertices).Select(v => (int)v.X));
        Assert.Empty(RoadCreator.GetPolygonColliderPath([]));
    }

    [Fact]
    public void SetupRefusesAMaterialIndexOutsideTheList()
    {
        // Only index 0 exists, so 1 is the first invalid one; the message must report how many
        // materials there are.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => _road.Setup(10f, 1));

        Assert.Contains("Materials holds 1", error.Message, StringComparison.Ordinal);
    }
}
