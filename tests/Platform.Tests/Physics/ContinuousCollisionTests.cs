using System.Numerics;
using Orvo.Platform.Physics;

namespace Orvo.Platform.Tests.Physics;

/// <summary>A continuous body is swept on the steps it is fast for its size, however its speed was given.</summary>
public sealed class ContinuousCollisionTests
{
    [Theory]
    [InlineData(false)] // game code sets the velocity between frames
    [InlineData(true)] // a drive sets it inside the step, just before the solve (as the ragdoll's does)
    public void ABallSuddenlyFastIsSweptOnThatVeryStep(bool insideTheStep)
    {
        using var game = PhysicsScene.Start(scene => PhysicsScene.Box(scene, "slab", new Vector3(0, 0, 0), new Vector3(4, 0.05f, 4)));
        var ball = PhysicsScene.Sphere(game.ActiveScene, "ball", new Vector3(0, 0.4f, 0), 0.1f).GetComponent<RigidBody>()!;
        ball.UseGravity = false;
        ball.CollisionDetection = CollisionDetectionMode.Continuous;
        game.Step();
        Assert.False(ball.WasSwept);

        // One metre a step towards a 5 cm slab.
        var fast = new Vector3(0, -60f, 0);
        if (insideTheStep)
        {
            game.Engine.Physics.World.PreStep += _ => ball.Velocity = fast;
        }
        else
        {
            ball.Velocity = fast;
        }

        game.Step();

        Assert.True(ball.WasSwept);
        Assert.True(ball.Transform.Position.Y > 0.025f, $"the ball went through the slab to {ball.Transform.Position}");
    }
}
