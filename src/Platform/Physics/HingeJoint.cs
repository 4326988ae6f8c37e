using Jitter2.LinearMath;
using SolverHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Orvo.Platform.Physics;

/// <summary>
/// A hinge about one axis with angle limits (elbows, knees, ankles). With <see cref="HingeDrive.Motor"/> it spins
/// toward <see cref="MotorTargetVelocity"/>; with <see cref="HingeDrive.Servo"/> it turns toward
/// <see cref="TargetAngle"/>. Either uses at most <see cref="DriveMaxTorque"/> (0, the default, leaves it limp).
/// </summary>
public sealed class HingeJoint : PhysicsJoint
{
    private readonly SolverHinge _hinge;

    internal HingeJoint(PhysicsWorld world, RigidBody bodyA, RigidBody bodyB, SolverHinge hinge, HingeDrive drive)
        : base(world, bodyA, bodyB)
    {
        _hinge = hinge;
        Drive = drive;
        Constraints.AddRange(hinge.Constraints);
    }

    public HingeDrive Drive { get; }

    /// <summary>Current angle from the rest pose, in degrees.</summary>
    public float AngleDegrees => IsValid ? _hinge.HingeAngle.Angle.Degree : 0;

    /// <summary>Servo target from the rest pose, in degrees (servo drive only).</summary>
    public float TargetAngle
    {
        get => _hinge.Servo is { } servo ? servo.TargetAngle.Degree : 0;
        set
        {
            var servo = _hinge.Servo ?? throw new InvalidOperationException("TargetAngle needs a hinge made with HingeDrive.Servo");
            servo.TargetAngle = JAngle.FromDegree(value);
        }
    }

    /// <summary>Motor target speed in radians per second (motor drive only).</summary>
    public float MotorTargetVelocity
    {
        get => _hinge.Motor is { } motor ? motor.TargetVelocity : 0;
        set
        {
            var motor = _hinge.Motor ?? throw new InvalidOperationException("MotorTargetVelocity needs a hinge made with HingeDrive.Motor");
            motor.TargetVelocity = value;
        }
    }

    /// <summary>Newton-metres the drive may use; 0 turns it off.</summary>
    public float DriveMaxTorque
    {
        get => _hinge.Servo?.MaximumTorque ?? _hinge.Motor?.MaximumTorque ?? 0;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "DriveMaxTorque must be 0 or more");
            }

            _hinge.Servo?.MaximumTorque = value;
            _hinge.Motor?.MaximumTorque = value;
        }
    }
}
