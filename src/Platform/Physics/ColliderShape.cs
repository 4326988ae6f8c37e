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
        ObjectOffset = objectOffset;
        ObjectRotation = objectRotation;
        inner.CalculateMassInertia(out var inertia, out var com, out var mass);
        InnerMass = mass;
        InnerCenter = com;

        // The solver reports inertia about the shape's origin; keep it about the shape's own centre of mass.
        InnerInertia = MassProperties.ShiftFrom(MassProperties.ToMatrix(inertia), mass, com);
        InnerRadius = float.IsNaN(innerRadius) ? ShapeThickness.InnerRadius(inner) : innerRadius;
        Reach = ShapeThickness.Reach(inner, com);
    }

    public Collider Collider { get; }

    public Vector3 ObjectOffset { get; }

    public Quaternion ObjectRotation { get; }

    public float InnerMass { get; }

    public Vector3 InnerCenter { get; }

    /// <summary>Inertia of the unit-density inner shape about its own centre of mass, in its own frame.</summary>
    public Matrix4x4 InnerInertia { get; }

    /// <summary>Radius of a ball that fits inside the shape.</summary>
    public float InnerRadius { get; }

    /// <summary>Distance from the shape's centre of mass to its farthest point (at most, give or take the centre's error).</summary>
    public float Reach { get; }

    /// <summary>Centre of mass in the body object's frame.</summary>
    public Vector3 ObjectCenter => ObjectOffset + Vector3.Transform(InnerCenter, ObjectRotation);
}
