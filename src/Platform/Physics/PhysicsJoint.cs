using Jitter2.Dynamics.Constraints;

namespace Orvo.Platform.Physics;

/// <summary>
/// A joint between two rigid bodies, made by <see cref="PhysicsWorld"/>. Its anchor, axes and limits are taken in
/// world space when it is made, and that pose is its rest pose. Jointed bodies do not collide with each other. The
/// joint ends when <see cref="Remove"/> is called or either body leaves the world.
/// </summary>
public abstract class PhysicsJoint
{
    private protected PhysicsJoint(PhysicsWorld world, RigidBody bodyA, RigidBody bodyB)
    {
        World = world;
        BodyA = bodyA;
        BodyB = bodyB;
    }

    public RigidBody BodyA { get; }

    public RigidBody BodyB { get; }

    /// <summary>False once removed.</summary>
    public bool IsValid { get; private set; } = true;

    /// <summary>A disabled joint holds nothing (the bodies still do not collide with each other).</summary>
    public bool Enabled
    {
        get => IsValid && Constraints.Count > 0 && Constraints[0].IsEnabled;
        set
        {
            if (!IsValid)
            {
                return;
            }

            foreach (var constraint in Constraints)
            {
                constraint.IsEnabled = value;
            }
        }
    }

    internal PhysicsWorld World { get; }

    internal List<Constraint> Constraints { get; } = [];

    internal (ulong, ulong) PairKey { get; set; }

    /// <summary>Takes the joint out of the world; the two bodies collide with each other again.</summary>
    public void Remove()
    {
        if (!IsValid)
        {
            return;
        }

        IsValid = false;
        World.RemoveJoint(this);
    }
}
