/*
 * Checks that Auto3dMeshGenerator, once started, gives its object a single child that carries the
 * collision mesh. The test builds a mesh from three points, sets a tag, position and scale on the
 * parent, steps one frame and inspects the child. It runs with and without a physics material.
 */
using System.Numerics;
using Brel.Presenter;
using Orvo.Platform.Hosting;
using Orvo.Platform.Physics;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;

namespace Orvo.Game.Tests.Geometry;

public sealed class Auto3dMeshGeneratorTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StartAddsOneCollisionChildOnTheParentsMesh(bool withMaterial)
    {
        using var game = new HeadlessHarness(new CodeSceneSource().Add("S", _ => { })).Start("S");
        var cube = GenerateMeshFromReferencePointsService.Generate([Vector3.Zero, Vector3.UnitX, 2 * Vector3.UnitX], 1f, 1f);
        var obj = game.ActiveScene.CreateObject("Cube");
        obj.Tag = "Enemy";
        // Values other than the defaults, so a child left at the origin or with no tag would fail.
        obj.Transform.Position = new Vector3(3, 4, 5);
        obj.Transform.LocalScale = new Vector3(2, 2, 2);
        obj.AddComponent<MeshFilter>().SharedMesh = cube;
        var material = new PhysicsMaterial { Name = "Ice" };
        var generator = obj.AddComponent<Auto3dMeshGenerator>();
        generator.phyMat = withMaterial ? material : null;

        game.Step();

        var child = Assert.Single(obj.Transform.Children).Owner;
        Assert.Equal(("Collision", "Enemy"), (child.Name, child.Tag));
        Assert.Equal(obj.Transform.Position, child.Transform.Position);
        // The local scale must be 1: the child sits under a parent scaled by 2, and copying that
        // scale would apply it twice.
        Assert.Equal(Vector3.One, child.Transform.LocalScale);
        var collider = child.GetComponent<MeshCollider>()!;
        // The collider uses the very same mesh object, not a copy.
        Assert.Same(cube, collider.SharedMesh);
        Assert.False(collider.Convex);
        Assert.Equal(withMaterial ? material : null, collider.Material);

        // More frames must not add a second child, so the work belongs to the start and not to
        // each update.
        game.Step(3);
        Assert.Single(obj.Transform.Children);
    }
}
