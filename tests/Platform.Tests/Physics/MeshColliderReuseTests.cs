/*
 * Tests the solver shape behind convex mesh colliders: that it agrees with the solver's own point
 * cloud, is reused after its mesh changes, and joins a body without allocating. Start builds a
 * kinematic body and pieces parked outside the world; a test then reparents a piece and calls Step
 * or SyncStructure to carry the change into physics. Allocation is the difference between two
 * readings for the current thread, so whatever allocates on first use has to run before the first
 * reading.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Orvo.Platform.Physics;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Tests.Physics;

/// <summary>
/// A convex mesh collider keeps one solver shape for its life: its mesh rewritten in place while it is out of the
/// world, it comes back with the new geometry and mass, built on the same shape and at no memory cost.
/// </summary>
public sealed class MeshColliderReuseTests
{
    /// <summary>
    /// A sheared slab, 0.3 long, 0.14 high and 0.5 deep, whose far end sits 0.05 higher. Halfway
    /// along, at x = 0.15, the top is at (0.07 + 0.12) / 2 = 0.095 and the centre at y = 0.025; the
    /// assertions below rest on these numbers.
    /// </summary>
    private static readonly Vector3[] s_slab =
    [
        new(0, 0.07f, -0.25f), new(0, -0.07f, -0.25f), new(0, 0.07f, 0.25f), new(0, -0.07f, 0.25f),
        new(0.3f, 0.12f, -0.25f), new(0.3f, -0.02f, -0.25f), new(0.3f, 0.12f, 0.25f), new(0.3f, -0.02f, 0.25f),
    ];

    [Fact]
    public void AHullOfPointsWeighsAndReachesAsTheSolversPointCloud()
    {
        // Far from the origin and, below, stretched twofold in y. The cloud's points are scaled by
        // hand, so agreement shows that SetPoints applies the scale to the points themselves.
        var moved = s_slab.Select(v => v + new Vector3(40f, -3f, 0.5f)).ToArray();
        var hull = new PointHullShape(8);
        hull.SetPoints(moved, new Vector3(1f, 2f, 1f));
        var cloud = new PointCloudShape([.. moved.Select(v => (JVector)(v * new Vector3(1f, 2f, 1f)))]);

        hull.CalculateMassInertia(out var inertia, out var com, out var mass);
        cloud.CalculateMassInertia(out var cloudInertia, out var cloudCom, out var cloudMass);
        Assert.Equal(cloudMass, mass, 3);
        PhysicsScene.Near(cloudCom, com, 1e-3f);
        Assert.Equal(cloudInertia.M11, inertia.M11, 2);
        Assert.Equal(cloudInertia.M22, inertia.M22, 2);
        Assert.Equal(cloudInertia.M33, inertia.M33, 2);

        foreach (var direction in new[] { Vector3.UnitX, -Vector3.UnitY, Vector3.Normalize(new Vector3(1, 1, -1)), Vector3.Normalize(new Vector3(-2, 1, 3)) })
        {
            hull.SupportMap(direction, out var point);
            cloud.SupportMap(direction, out var cloudPoint);
            // Distances along the direction are compared, not points: along x four corners tie at
            // the same distance, and either shape may return any of them.
            Assert.Equal(Vector3.Dot(cloudPoint, direction), Vector3.Dot(point, direction), 4);
        }
    }

    [Fact]
    public void ARewrittenColliderCollidesWhereItsNewMeshIsOnTheSameShape()
    {
        var (game, body, pieces) = Start(1);
        // A deconstructed variable cannot be declared with using, so this second name disposes the
        // game.
        using var running = game;
        var (piece, collider, mesh) = pieces[0];
        // The local pose is kept, so the piece lands on the body at the origin and mesh
        // coordinates equal world coordinates.
        piece.Transform.SetParent(body.Transform, keepWorld: false);
        game.Step();
        var shape = Assert.Single(collider.Shapes);
        Assert.True(game.Engine.Physics.Raycast(new Ray(new Vector3(0.15f, 2f, 0f), -Vector3.UnitY), 5f, out _));

        // Out of the world, the mesh becomes a slab two metres to the right; back in, it is found there only.
        piece.Transform.SetParent(null, keepWorld: false);
        // Without a parent the piece would be active on its own, so this is what keeps it out of
        // the world while its vertices change.
        piece.SetActive(false);
        for (var i = 0; i < s_slab.Length; i++)
        {
            mesh.Vertices[i] = s_slab[i] + new Vector3(2f, 0, 0);
        }

        // Comes after the last vertex write and before reactivation, so the collider returns with
        // the complete new geometry.
        mesh.MarkChanged();
        var before = GC.GetAllocatedBytesForCurrentThread();
        piece.SetActive(true);
        piece.Transform.SetParent(body.Transform, keepWorld: false);
        // Applies the structural change without a whole step, whose other work would blur the
        // measurement.
        game.Engine.Physics.SyncStructure();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(shape, Assert.Single(collider.Shapes));
        Assert.Equal(0, allocated);
        Assert.False(game.Engine.Physics.Raycast(new Ray(new Vector3(0.15f, 2f, 0f), -Vector3.UnitY), 5f, out _));
        Assert.True(game.Engine.Physics.Raycast(new Ray(new Vector3(2.15f, 2f, 0f), -Vector3.UnitY), 5f, out var hit));
        // The slab's top above its middle, 0.095, with a millimetre of slack either way.
        Assert.InRange(hit.Point.Y, 0.094f, 0.096f);
        Assert.Equal(2.15f, ((ColliderShape)shape).ObjectCenter.X, 2);
        // The collider is the body's only one, so the body's centre of mass must follow the slab's
        // new centre.
        PhysicsScene.Near(new Vector3(2.15f, 0.025f, 0f), body.CenterOfMass, 1e-2f);
    }

    [Fact]
    public void APreparedColliderJoinsABodyWithoutAllocating()
    {
        var (game, body, pieces) = Start(2);
        using var running = game;
        foreach (var (_, collider, _) in pieces)
        {
            // Done while the pieces are still parked, so the cost of building the shape falls
            // before the measured part.
            collider.PrepareShape();
        }

        // The first piece runs every path once, in and out; the second, prepared the same way, is measured.
        var holder = pieces[0].Piece.Transform.Parent;
        pieces[0].Piece.Transform.SetParent(body.Transform, keepWorld: false);
        game.Step();
        pieces[0].Piece.Transform.SetParent(holder, keepWorld: false);
        game.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        pieces[1].Piece.Transform.SetParent(body.Transform, keepWorld: false);
        game.Engine.Physics.SyncStructure();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Single(pieces[1].Collider.Shapes);
        Assert.Equal(0, allocated);
        // The first piece went back to its holder, so only the second remains under the body.
        Assert.Single(body.Owner.Transform.Children);
    }

    /// <summary>A kinematic body at the origin and convex slab pieces waiting under an inactive holder.</summary>
    private static (Platform.Hosting.HeadlessHarness Game, RigidBody Body, (SceneObject Piece, MeshCollider Collider, Mesh Mesh)[] Pieces) Start(int count)
    {
        // Filled in by the scene callback, which has run by the time PhysicsScene.Start returns;
        // the tuple is built only after that.
        RigidBody body = null!;
        var pieces = new (SceneObject, MeshCollider, Mesh)[count];
        var game = PhysicsScene.Start(scene =>
        {
            body = scene.CreateObject("Body").AddComponent<RigidBody>();
            body.IsKinematic = true;
            // Being inactive, the holder keeps the pieces' colliders out of the world until a test
            // moves them.
            var holder = scene.CreateObject("Holder", active: false);
            for (var i = 0; i < count; i++)
            {
                var piece = scene.CreateObject("Piece", holder.Transform);
                // The spread copies the points, so rewriting one piece's mesh leaves s_slab and
                // the other pieces untouched.
                var mesh = new Mesh { Vertices = [.. s_slab] };
                var collider = piece.AddComponent<MeshCollider>();
                collider.SharedMesh = mesh;
                collider.Convex = true;
                pieces[i] = (piece, collider, mesh);
            }
        });
        return (game, body, pieces);
    }
}
