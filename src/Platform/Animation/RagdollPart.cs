using System.Numerics;
using Orvo.Platform.Physics;

namespace Orvo.Platform.Animation;

/// <summary>One physical body of an <see cref="ActiveRagdoll"/> and the bone it belongs to.</summary>
public sealed class RagdollPart
{
    internal RagdollPart(HumanBodyBones bone, RigidBody body, CapsuleCollider collider, Vector3 offsetPosition, Quaternion offsetRotation)
    {
        Bone = bone;
        Body = body;
        Collider = collider;
        OffsetPosition = offsetPosition;
        OffsetRotation = offsetRotation;
    }

    public HumanBodyBones Bone { get; }

    public RigidBody Body { get; }

    public CapsuleCollider Collider { get; }

    /// <summary>The body's origin in the bone's frame (metres, rotation only, no scale).</summary>
    internal Vector3 OffsetPosition { get; }

    /// <summary>The body's rotation in the bone's frame.</summary>
    internal Quaternion OffsetRotation { get; }

    internal Vector3 Target { get; set; }

    internal Quaternion TargetRotation { get; set; } = Quaternion.Identity;

    internal Vector3 TargetVelocity { get; set; }

    internal Vector3 TargetAngularVelocity { get; set; }

    internal bool HasTarget { get; set; }

    /// <summary>Where the body puts its bone: the bone pose implied by the body's pose.</summary>
    public (Vector3 Position, Quaternion Rotation) ImpliedBonePose()
    {
        var rotation = Quaternion.Normalize(Body.Rotation * Quaternion.Conjugate(OffsetRotation));
        return (Body.Position - Vector3.Transform(OffsetPosition, rotation), rotation);
    }
}
