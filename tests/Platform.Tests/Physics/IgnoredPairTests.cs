/*
 * Checks how long an ignored collider pair is remembered: destroying either collider drops it,
 * while deactivating the object keeps it.
 */
using System.Numerics;
using Orvo.Platform.Physics;

namespace Orvo.Platform.Tests.Physics;

public sealed class IgnoredPairTests
{
    [Fact]
    public void IgnoredPairsAreForgottenWhenEitherColliderIsDestroyed()
    {
        using var game = PhysicsScene.Start(scene =>
        {
            PhysicsScene.Box(scene, "a", Vector3.Zero, Vector3.One);
            PhysicsScene.Box(scene, "b", new Vector3(3, 0, 0), Vector3.One);
            PhysicsScene.Box(scene, "c", new Vector3(6, 0, 0), Vector3.One);
        });
        var scene = game.ActiveScene;
        Collider Of(string name) => scene.FindObject(name)!.GetComponent<Collider>()!;
        var physics = game.Engine.Physics;
        // Three colliders give three pairs: a-b, b-c and a-c. Destroying a removes the two it
        // belongs to, so 3 - 2 = 1 pair is left, b-c, which the second half then tests by
        // deactivating b.
        physics.IgnoreCollision(Of("a"), Of("b"));
        physics.IgnoreCollision(Of("b"), Of("c"));
        physics.IgnoreCollision(Of("a"), Of("c"));

        scene.FindObject("a")!.Destroy();
        game.Step();
        Assert.Equal(1, physics.IgnoredPairCount);

        // A disabled collider may come back, so its pairs stay.
        scene.FindObject("b")!.SetActive(false);
        game.Step();
        Assert.Equal(1, physics.IgnoredPairCount);
    }
}
