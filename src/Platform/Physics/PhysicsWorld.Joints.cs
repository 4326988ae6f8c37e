using System.Numerics;
using Jitter2.Dynamics.Constraints;
using SolverHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Orvo.Platform.Physics;

/// <summary>Joints for ragdolls and rigs. Both bodies must be in the world; positions and axes are world space now.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Joins <paramref name="a"/> and <paramref name="b"/> at <paramref name="worldAnchor"/>: B's
    /// <paramref name="worldTwistAxis"/> may swing up to <paramref name="swingLimitDegrees"/> away from
    /// <paramref name="worldConeCentre"/> (fixed in A; the twist axis itself when not given) and B may twist about
    /// that axis within ±<paramref name="twistLimitDegrees"/>.
    /// </summary>
    public BallSocketJoint CreateBallSocketJoint(RigidBody a, RigidBody b, Vector3 worldAnchor, Vector3 worldTwistAxis, float swingLimitDegrees, float twistLimitDegrees, Vector3? worldConeCentre = null)
    {
        var (sa, sb) = CheckJointBodies(a, b);
        var axis = CheckAxis(worldTwistAxis);
        var centre = worldConeCentre is { } c ? CheckAxis(c) : axis;
        var socket = World.CreateConstraint<BallSocket>(sa, sb);
        socket.Initialize(worldAnchor);
        var cone = World.CreateConstraint<ConeLimit>(sa, sb);
        cone.Initialize(centre, axis, AngularLimit.FromDegree(0, Math.Clamp(swingLimitDegrees, 0, 180)));
        var twist = World.CreateConstraint<TwistAngle>(sa, sb);
        var twistLimit = Math.Clamp(twistLimitDegrees, 0, 180);
        twist.Initialize(axis, axis, AngularLimit.FromDegree(-twistLimit, twistLimit));
        var drive = World.CreateConstraint<AngularServo>(sa, sb);
        drive.Initialize();
        drive.MaximumTorque = 0;
        return Register(new BallSocketJoint(this, a, b, socket, cone, twist, drive));
    }

    /// <summary>
    /// Joins <paramref name="a"/> and <paramref name="b"/> with a hinge through <paramref name="worldAnchor"/> about
    /// <paramref name="worldAxis"/>, turning between <paramref name="minDegrees"/> and <paramref name="maxDegrees"/>
    /// from the current pose.
    /// </summary>
    public HingeJoint CreateHingeJoint(RigidBody a, RigidBody b, Vector3 worldAnchor, Vector3 worldAxis, float minDegrees, float maxDegrees, HingeDrive drive = HingeDrive.None)
    {
        if (!(minDegrees <= maxDegrees))
        {
            throw new ArgumentException($"hinge limits must satisfy min <= max, got {minDegrees} and {maxDegrees}", nameof(minDegrees));
        }

        var (sa, sb) = CheckJointBodies(a, b);
        var axis = CheckAxis(worldAxis);
        var solverDrive = drive switch
        {
            HingeDrive.Motor => JointDrive.Motor,
            HingeDrive.Servo => JointDrive.Servo,
            _ => JointDrive.None,
        };
        var hinge = new SolverHinge(World, sa, sb, worldAnchor, axis, AngularLimit.FromDegree(minDegrees, maxDegrees), solverDrive);
        hinge.Servo?.MaximumTorque = 0;
        hinge.Motor?.MaximumTorque = 0;
        return Register(new HingeJoint(this, a, b, hinge, drive));
    }

    internal void RemoveJoint(PhysicsJoint joint)
    {
        foreach (var constraint in joint.Constraints)
        {
            if (constraint.IsValid)
            {
                World.Remove(constraint);
            }
        }

        joint.BodyA.Joints.Remove(joint);
        joint.BodyB.Joints.Remove(joint);
        if (_jointedBodyPairs.TryGetValue(joint.PairKey, out var count))
        {
            if (count <= 1)
            {
                _jointedBodyPairs.Remove(joint.PairKey);
            }
            else
            {
                _jointedBodyPairs[joint.PairKey] = count - 1;
            }
        }
    }

    private T Register<T>(T joint)
        where T : PhysicsJoint
    {
        var ia = joint.BodyA.Solver!.RigidBodyId;
        var ib = joint.BodyB.Solver!.RigidBodyId;
        joint.PairKey = ia < ib ? (ia, ib) : (ib, ia);
        _jointedBodyPairs[joint.PairKey] = _jointedBodyPairs.GetValueOrDefault(joint.PairKey) + 1;
        joint.BodyA.Joints.Add(joint);
        joint.BodyB.Joints.Add(joint);

        // Contacts made before the joint existed would keep pushing the pair apart.
        joint.BodyA.Solver.ClearContactCache();
        joint.BodyB.Solver.ClearContactCache();
        return joint;
    }

    private (Jitter2.Dynamics.RigidBody, Jitter2.Dynamics.RigidBody) CheckJointBodies(RigidBody a, RigidBody b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b)
        {
            throw new ArgumentException($"a joint needs two different bodies, got '{a.Owner.Name}' twice", nameof(b));
        }

        // The bodies' shapes and centres of mass must be current before anchors are measured against them.
        SyncStructure();
        var sa = a.Solver ?? throw new InvalidOperationException($"rigid body '{a.Owner.Name}' is not in the world (disabled or inactive)");
        var sb = b.Solver ?? throw new InvalidOperationException($"rigid body '{b.Owner.Name}' is not in the world (disabled or inactive)");
        return (sa, sb);
    }

    private static Vector3 CheckAxis(Vector3 axis)
    {
        var length = axis.Length();
        if (!(length > 1e-6f) || !float.IsFinite(length))
        {
            throw new ArgumentException($"joint axis must be a non-zero finite vector, got {axis}", nameof(axis));
        }

        return axis / length;
    }
}
