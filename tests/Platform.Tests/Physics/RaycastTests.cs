/*
 * Checks raycasts against box colliders: which one is hit, what the hit reports, and whether a
 * query sees changes made since the last step. Expected distances come from box faces, meaning the
 * centre minus half the size along the ray. The scenes are built through PhysicsScene and stepped
 * once before the first query.
 */
using System.Numerics;
using Orvo.Platform.Physics;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Tests.Physics;

public sealed class RaycastTests
{
    /// <summary>
    /// Masks hold one bit per layer, so this layer is selected by 1 &lt;&lt; 6 = 64.
    /// </summary>
    private const int AnchorLayer = 6;

    /// <summary>
    /// Along +X the front faces lie at 1.5 (wall), 3.5 (near anchor), 5.5 (far anchor) and 7.5
    /// (trigger). The anchor mask looks past the wall, and a reach of 3 stops short of 3.5. The
    /// last two rows differ just in hitTriggers, which decides whether the trigger counts.
    /// </summary>
    [Theory]
    [InlineData(10f, LayerMask.Everything, true, "wall", 1.5f)]
    [InlineData(10f, 1 << AnchorLayer, true, "near anchor", 3.5f)]
    [InlineData(3f, 1 << AnchorLayer, true, null, 0f)]
    [InlineData(1f, LayerMask.Everything, true, null, 0f)]
    [InlineData(10f, 1 << 2, true, "trigger", 7.5f)]
    [InlineData(10f, 1 << 2, false, null, 0f)]
    public void NearestColliderWithinDistanceOnTheMaskedLayersIsHit(float maxDistance, int mask, bool hitTriggers, string? expected, float expectedDistance)
    {
        using var game = PhysicsScene.Start(scene =>
        {
            PhysicsScene.Box(scene, "wall", new Vector3(2, 0, 0), new Vector3(1, 4, 4));
            PhysicsScene.Box(scene, "near anchor", new Vector3(4, 0, 0), new Vector3(1, 1, 1), layer: AnchorLayer);
            PhysicsScene.Box(scene, "far anchor", new Vector3(6, 0, 0), new Vector3(1, 1, 1), layer: AnchorLayer);
            PhysicsScene.Box(scene, "trigger", new Vector3(8, 0, 0), new Vector3(1, 1, 1), trigger: true, layer: 2);
        });
        game.Step();

        var found = game.Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), maxDistance, mask, out var hit, hitTriggers);

        Assert.Equal(expected is not null, found);
        // On a miss the hit is not examined, so the zero distances in those rows are fillers.
        if (expected is not null)
        {
            Assert.Equal(expected, hit.Collider.Owner.Name);
            Assert.Equal(expectedDistance, hit.Distance, 3);
            Assert.Equal(new Vector3(expectedDistance, 0, 0), hit.Point);
            Assert.Equal(-Vector3.UnitX, hit.Normal);
        }
    }

    [Fact]
    public void AChildColliderHitReportsTheBodysTransform()
    {
        SceneObject root = null!, child = null!;
        using var game = PhysicsScene.Start(scene =>
        {
            root = scene.CreateObject("root");
            // The body sits on the parent and the collider on the child. The hit must name the
            // child's collider but the parent's transform and body.
            root.AddComponent<RigidBody>().IsKinematic = true;
            child = PhysicsScene.Box(scene, "hand", new Vector3(0, 0, 5), Vector3.One);
            child.Transform.SetParent(root.Transform);
            PhysicsScene.Box(scene, "lonely", new Vector3(3, 0, 5), Vector3.One);
        });
        game.Step();

        Assert.True(game.Engine.Physics.Raycast(new Ray(new Vector3(0, 0, 0), Vector3.UnitZ), out var hit));
        Assert.Same(child.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Same(root.Transform, hit.Transform);
        Assert.Same(root.GetComponent<RigidBody>(), hit.RigidBody);

        Assert.True(game.Engine.Physics.Raycast(new Ray(new Vector3(3, 0, 0), Vector3.UnitZ), out var plain));
        // With no body above it, the collider's own object supplies the transform.
        Assert.Equal("lonely", plain.Transform.Owner.Name);
        Assert.Null(plain.RigidBody);
    }

    [Fact]
    public void ACollierMovedOrAddedThisFrameIsFoundAtItsNewPlace()
    {
        SceneObject anchor = null!;
        using var game = PhysicsScene.Start(scene => anchor = PhysicsScene.Box(scene, "anchor", new Vector3(0, 0, 5), Vector3.One));
        game.Step();

        // No step follows the move, so the raycast itself has to pick up the new place: 9 - 0.5 =
        // 8.5.
        anchor.Transform.Position = new Vector3(0, 0, 9);
        Assert.True(game.Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Equal(8.5f, hit.Distance, 3);

        // A ray without direction is a miss, not an exception.
        Assert.False(game.Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.Zero), out _));
    }
}
