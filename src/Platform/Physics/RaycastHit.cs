using System.Numerics;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Physics;

/// <summary>
/// What a raycast hit. <see cref="Transform"/> is the transform of the rigid body's object when the collider belongs
/// to a body (a child collider reports its body), otherwise the collider's own.
/// </summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    /// <summary>World position of the hit.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit surface normal at the hit, facing back along the ray.</summary>
    public Vector3 Normal { get; }

    /// <summary>Metres from the ray origin to <see cref="Point"/>.</summary>
    public float Distance { get; }

    public Collider Collider { get; }

    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    public Transform Transform => (Collider.AttachedRigidBody?.Owner ?? Collider.Owner).Transform;
}
