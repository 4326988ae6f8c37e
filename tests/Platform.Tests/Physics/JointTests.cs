/*
 * Checks ball-socket and hinge joints between two rigid bodies. The two motion tests hang a
 * dynamic lower box from a kinematic upper one, so the upper end stays fixed and any error shows
 * in the lower box. Joints are made through the engine's physics object after the scene has
 * started, since they need bodies that already exist. The last test covers a refused creation.
 */
using System.Numerics;
using Orvo.Platform.Physics;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Tests.Physics;

public sealed class JointTests
{
    [Fact]
    public void AJointedPairHangsTogetherWithoutPushingApart()
    {
        SceneObject upper = null!, lower = null!;
        using var game = PhysicsScene.Start(scene =>
        {
            upper = PhysicsScene.Box(scene, "upper", new Vector3(0, 5, 0), new Vector3(0.3f, 1, 0.3f));
            upper.AddComponent<RigidBody>().IsKinematic = true;

            // Overlaps the upper box by 0.2 m: without the no-collision rule the two would shove each other.
            lower = PhysicsScene.Box(scene, "lower", new Vector3(0, 4.2f, 0), new Vector3(0.3f, 1, 0.3f));
            lower.AddComponent<RigidBody>();
        });
        var physics = game.Engine.Physics;
        // The anchor at y = 4.6 lies inside both boxes: the upper spans 4.5 to 5.5 and the lower
        // 3.7 to 4.7. Seen from the lower box's centre at 4.2 it is 0.4 up, which is the local
        // point followed in the loop.
        var joint = physics.CreateBallSocketJoint(upper.GetComponent<RigidBody>()!, lower.GetComponent<RigidBody>()!, new Vector3(0, 4.6f, 0), -Vector3.UnitY, 45, 20);

        lower.GetComponent<RigidBody>()!.AddImpulse(new Vector3(0.5f, 0, 0));
        for (var i = 0; i < 180; i++)
        {
            game.Step();
            var anchorOnLower = lower.Transform.TransformPoint(new Vector3(0, 0.4f, 0));
            Assert.True(Vector3.Distance(anchorOnLower, new Vector3(0, 4.6f, 0)) < 0.02f, $"joint stretched at frame {i}: {anchorOnLower}");
            // The swing limit is 45 degrees; one more is allowed for solver error.
            Assert.InRange(joint.SwingDegrees, 0, 46);
        }

        joint.Remove();
        Assert.False(joint.IsValid);
        Assert.Empty(lower.GetComponent<RigidBody>()!.Joints);
    }

    [Fact]
    public void AServoHingeTurnsToItsTargetAngleWithinItsLimits()
    {
        SceneObject upper = null!, lower = null!;
        using var game = PhysicsScene.Start(scene =>
        {
            upper = PhysicsScene.Box(scene, "thigh", new Vector3(0, 5, 0), new Vector3(0.3f, 1, 0.3f));
            upper.AddComponent<RigidBody>().IsKinematic = true;
            lower = PhysicsScene.Box(scene, "shin", new Vector3(0, 4, 0), new Vector3(0.3f, 1, 0.3f));
            var body = lower.AddComponent<RigidBody>();
            // Without gravity the servo is what turns the shin, so the angle reached reflects the
            // drive and not the box's weight.
            body.UseGravity = false;
        });
        var knee = game.Engine.Physics.CreateHingeJoint(upper.GetComponent<RigidBody>()!, lower.GetComponent<RigidBody>()!, new Vector3(0, 4.5f, 0), Vector3.UnitX, 0, 120, HingeDrive.Servo);
        knee.DriveMaxTorque = 50;

        knee.TargetAngle = 60;
        game.Step(120);
        // The absolute value is taken so the test doesn't depend on the sign convention of the
        // angle.
        Assert.InRange(MathF.Abs(knee.AngleDegrees), 57, 63);

        // The target of 170 lies beyond the upper limit of 120, so the hinge has to stop near 120.
        knee.TargetAngle = 170;
        game.Step(120);
        Assert.InRange(MathF.Abs(knee.AngleDegrees), 110, 122);
    }

    [Fact]
    public void AJointNeedsTwoBodiesInTheWorld()
    {
        SceneObject a = null!;
        using var game = PhysicsScene.Start(scene =>
        {
            a = scene.CreateObject("a");
            a.AddComponent<RigidBody>();
        });
        var body = a.GetComponent<RigidBody>()!;

        // The same body is passed for both sides, and it has no collider; creation must throw
        // instead of returning an unusable joint.
        Assert.Throws<ArgumentException>(() => game.Engine.Physics.CreateHingeJoint(body, body, Vector3.Zero, Vector3.UnitX, 0, 10));
    }
}
