using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Orvo.Platform.Physics;

/// <summary>
/// One convex piece of a collider, placed in its body. <see cref="ObjectOffset"/> and <see cref="ObjectRotation"/>
/// are relative to the body's object origin; the solver translation is that offset minus the body's centre of mass.
/// </summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider collider, RigidBodyShape inner, Vector3 objectOffset, Quaternion objectRotation, float innerRadius = float.NaN)
        : base(inner, objectOffset, JMatrix.CreateFromQuaternion(objectRotation))
    {
        Collider = collider;
        Place(objectOffset, objectRotation, innerRadius);
    }

    private ColliderShape(Collider collider, RigidBodyShape inner)
        : base(inner, JVector.Zero, JMatrix.Identity) => Collider = collider;

    /// <summary>A shape made ahead and not measured yet: it must be <see cref="Place"/>d before it goes into the world.</summary>
    public static ColliderShape Unplaced(Collider collider, RigidBodyShape inner) => new(collider, inner);

    public Collider Collider { get; }

    /// <summary>
    /// Places the shape anew in its body and measures its inner shape again, for a collider that rewrote that inner
    /// shape's geometry while the shape was off its body.
    /// </summary>
    public void Place(Vector3 objectOffset, Quaternion objectRotation, float innerRadius = float.NaN)
    {
        Translation = objectOffset;
        Transformation = JMatrix.CreateFromQuaternion(objectRotation);
        ObjectOffset = objectOffset;
        ObjectRotation = objectRotation;
        var inner = OriginalShape;
        inner.CalculateMassInertia(out var inertia, out var com, out var mass);
        InnerMass = mass;
        InnerCenter = com;

        // The solver reports inertia about the shape's origin; keep it about the shape's own centre of mass.
        InnerInertia = MassProperties.ShiftFrom(MassProperties.ToMatrix(inertia), mass, com);
        InnerRadius = float.IsNaN(innerRadius) ? ShapeThickness.InnerRadius(inner) : innerRadius;
        Reach = ShapeThickness.Reach(inner, com);
    }

    public Vector3 ObjectOffset { get; private set; }

    public Quaternion ObjectRotation { get; private set; }

    public float InnerMass { get; private set; }

    public Vector3 InnerCenter { get; private set; }

    /// <summary>Inertia of the unit-density inner shape about its own centre of mass, in its own frame.</summary>
    public Matrix4x4 InnerInertia { get; private set; }

    /// <summary>Radius of a ball that fits inside the shape.</summary>
    public float InnerRadius { get; private set; }

    /// <summary>Distance from the shape's centre of mass to its farthest point (at most, give or take the centre's error).</summary>
    public float Reach { get; private set; }

    /// <summary>Centre of mass in the body object's frame.</summary>
    public Vector3 ObjectCenter => ObjectOffset + Vector3.Transform(InnerCenter, ObjectRotation);
}
