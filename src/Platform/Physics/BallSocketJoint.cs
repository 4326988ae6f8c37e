using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Orvo.Platform.Physics;

/// <summary>
/// A ball-and-socket joint with a swing cone about its twist axis and a twist limit about that axis (shoulders,
/// hips, spine, neck). An optional drive turns body B toward <see cref="TargetRotation"/> relative to body A with at
/// most <see cref="DriveMaxTorque"/>; a torque of 0 (the default) leaves the joint limp.
/// </summary>
public sealed class BallSocketJoint : PhysicsJoint
{
    private readonly ConeLimit _cone;
    private readonly TwistAngle _twist;
    private readonly AngularServo _drive;

    internal BallSocketJoint(PhysicsWorld world, RigidBody bodyA, RigidBody bodyB, BallSocket socket, ConeLimit cone, TwistAngle twist, AngularServo drive)
        : base(world, bodyA, bodyB)
    {
        _cone = cone;
        _twist = twist;
        _drive = drive;
        Constraints.AddRange([socket, cone, twist, drive]);
    }

    /// <summary>Current swing away from the rest axis, in degrees.</summary>
    public float SwingDegrees => IsValid ? _cone.Angle.Degree : 0;

    /// <summary>Current twist about the axis, in degrees.</summary>
    public float TwistDegrees => IsValid ? _twist.Angle.Degree : 0;

    /// <summary>
    /// Rotation of body B in body A's frame that the drive aims for: <c>Quaternion.Conjugate(a.Rotation) * b.Rotation</c>
    /// of the wanted pose. Starts at the rest pose.
    /// </summary>
    public Quaternion TargetRotation
    {
        get => _drive.TargetRelativeOrientation;
        set => _drive.TargetRelativeOrientation = Quaternion.Normalize(value);
    }

    /// <summary>Newton-metres the drive may use; 0 turns it off.</summary>
    public float DriveMaxTorque
    {
        get => _drive.MaximumTorque;
        set => _drive.MaximumTorque = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "DriveMaxTorque must be 0 or more");
    }
}
