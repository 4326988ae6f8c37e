/*
 * Puts a box with a huge size or a huge coordinate into a scene with a normal ball, as a static
 * collider or on a kinematic body, and checks that stepping goes on and a warning names the box.
 */
using System.Numerics;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Physics;

namespace Orvo.Platform.Tests.Physics;

/// <summary>A collider whose size or place is absurd (from damaged content) is left out with a warning instead of breaking the step.</summary>
public sealed class OutOfWorldColliderTests
{
    [Theory]
    [InlineData(1e19f, 0f, false)]
    [InlineData(1f, -1e19f, true)]
    [InlineData(1f, 1e19f, false)]
    [InlineData(1e19f, 0f, true)]
    public void AnAbsurdColliderCollidesWithNothingAndSaysSo(float size, float x, bool onBody)
    {
        using var game = PhysicsScene.Start(scene =>
        {
            // The floor's top is at y = 0, so a working floor of normal size would hold the ball
            // at its radius, 0.25. One second of free fall from y = 1 takes it several metres
            // below zero.
            var floor = PhysicsScene.Box(scene, "floor", new Vector3(x, -0.5f, 0), new Vector3(size, 1, size));
            if (onBody)
            {
                floor.AddComponent<RigidBody>().IsKinematic = true;
            }

            PhysicsScene.Sphere(scene, "ball", new Vector3(0, 1, 0), 0.25f);
        });

        game.Step(60);

        Assert.Contains(game.Log.Messages(LogLevel.Warning), m => m.Contains("BoxCollider on 'floor'", StringComparison.Ordinal) && m.Contains("collides with nothing", StringComparison.Ordinal));
        Assert.True(game.ActiveScene.FindObject("ball")!.Transform.Position.Y < 0, "the ball should fall through the left-out floor");
    }
}
