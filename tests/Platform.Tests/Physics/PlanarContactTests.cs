using System.Numerics;
using Orvo.Platform.Physics;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Tests.Physics;

/// <summary>A body held in the x-y plane against static geometry it lies on or is sunk into (a drawn line on its board).</summary>
public sealed class PlanarContactTests
{
    [Theory]
    [InlineData(0.0f)]
    [InlineData(0.2f)]
    public void APlanarBodyOnItsBoardSlidesUntilItMeetsAWall(float sunk)
    {
        SceneObject piece = null!;
        using var game = PhysicsScene.Start(scene =>
        {
            // The board's front face is z = 0; the piece spans z in [-0.25 + sunk, sunk].
            PhysicsScene.Box(scene, "board", new Vector3(0, 0, 0.5f), new Vector3(20, 20, 1));
            PhysicsScene.Box(scene, "wall", new Vector3(3, 0, 0), new Vector3(1, 4, 4));
            piece = PhysicsScene.Box(scene, "piece", new Vector3(0, 0, -0.125f + sunk), new Vector3(1, 0.2f, 0.25f));
            var body = piece.AddComponent<RigidBody>();
            body.UseGravity = false;
            body.Constraints = RigidBodyConstraints.FreezePositionZ | RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationY;
        });
        var body = piece.GetComponent<RigidBody>()!;
        body.Velocity = new Vector3(1, 0, 0);

        game.Step(60);
        Assert.InRange(piece.Transform.Position.X, 0.9f, 1.1f);

        game.Step(120);
        Assert.InRange(piece.Transform.Position.X, 1.9f, 2.02f);
        Assert.Equal(-0.125f + sunk, piece.Transform.Position.Z, 3);
    }
}
