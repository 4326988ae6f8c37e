using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Orvo.Platform.Physics;

/// <summary>
/// The solver's one broad-phase filter: no contacts for triggers (they are tested by the world's own overlap pass),
/// ignored layer pairs, ignored collider pairs or jointed bodies, and none between static geometry and a body held
/// in a plane whose contact with it can only push across that plane (a drawn line lying on, or sunk into, its
/// board): such contacts act along the locked axis alone, so they do nothing but cost a narrow-phase test and a
/// solver row per shape. That holds when the two only touch across the plane, or when the static shape is an
/// axis-aligned box that surrounds the moving shape in the plane by more than their overlap across it (its way
/// out is then across the plane).
/// </summary>
internal sealed class CollisionFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    /// <summary>Overlap along a locked axis, in metres, up to which two shapes count as merely touching.</summary>
    private const float TouchTolerance = 1e-3f;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
        {
            return true;
        }

        var ca = a.Collider;
        var cb = b.Collider;
        if (ca.IsTrigger || cb.IsTrigger || world.IsIgnored(ca, cb))
        {
            return false;
        }

        return proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb || !OnlyTouchAcrossLockedAxis(sa, sb);
    }

    private static bool OnlyTouchAcrossLockedAxis(RigidBodyShape a, RigidBodyShape b)
    {
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        if (bodyA.MotionType == MotionType.Static && bodyB.MotionType == MotionType.Dynamic)
        {
            return PushesOnlyAcrossLock(bodyB.AllowedMotion, b.WorldBoundingBox, a);
        }

        if (bodyB.MotionType == MotionType.Static && bodyA.MotionType == MotionType.Dynamic)
        {
            return PushesOnlyAcrossLock(bodyA.AllowedMotion, a.WorldBoundingBox, b);
        }

        return false;
    }

    private static bool PushesOnlyAcrossLock(MotionAxes motion, in JBoundingBox moving, RigidBodyShape fixedShape)
    {
        if (motion == MotionAxes.All)
        {
            return false;
        }

        var fixedBox = fixedShape.WorldBoundingBox;
        var tight = IsAxisAlignedBox(fixedShape, fixedBox);

        // An axis is locked when the body can neither slide along it nor turn out of the plane across it.
        var x = Locked(motion, MotionAxes.LinearX, MotionAxes.AngularY | MotionAxes.AngularZ);
        var y = Locked(motion, MotionAxes.LinearY, MotionAxes.AngularX | MotionAxes.AngularZ);
        var z = Locked(motion, MotionAxes.LinearZ, MotionAxes.AngularX | MotionAxes.AngularY);
        return (x && Across(moving.Min.X, moving.Max.X, fixedBox.Min.X, fixedBox.Max.X, Inset(moving.Min.Y, moving.Max.Y, fixedBox.Min.Y, fixedBox.Max.Y, moving.Min.Z, moving.Max.Z, fixedBox.Min.Z, fixedBox.Max.Z), tight)) ||
            (y && Across(moving.Min.Y, moving.Max.Y, fixedBox.Min.Y, fixedBox.Max.Y, Inset(moving.Min.X, moving.Max.X, fixedBox.Min.X, fixedBox.Max.X, moving.Min.Z, moving.Max.Z, fixedBox.Min.Z, fixedBox.Max.Z), tight)) ||
            (z && Across(moving.Min.Z, moving.Max.Z, fixedBox.Min.Z, fixedBox.Max.Z, Inset(moving.Min.X, moving.Max.X, fixedBox.Min.X, fixedBox.Max.X, moving.Min.Y, moving.Max.Y, fixedBox.Min.Y, fixedBox.Max.Y), tight));
    }

    private static bool Across(float minA, float maxA, float minB, float maxB, float inset, bool tight)
    {
        var overlap = MathF.Min(maxA, maxB) - MathF.Max(minA, minB);
        return overlap <= TouchTolerance || (tight && inset > overlap + TouchTolerance);
    }

    /// <summary>How far the moving box stays inside the fixed one on the two in-plane axes (negative when it pokes out).</summary>
    private static float Inset(float minA1, float maxA1, float minB1, float maxB1, float minA2, float maxA2, float minB2, float maxB2) =>
        MathF.Min(MathF.Min(minA1 - minB1, maxB1 - maxA1), MathF.Min(minA2 - minB2, maxB2 - maxA2));

    /// <summary>Whether the shape is a box whose bounding box is the box itself, so "inside the bounds" means inside the shape.</summary>
    internal static bool IsAxisAlignedBox(RigidBodyShape shape, in JBoundingBox bounds)
    {
        if (shape is not ColliderShape { OriginalShape: BoxShape box })
        {
            return false;
        }

        var size = bounds.Max - bounds.Min;
        var edges = box.Size;
        return MathF.Abs(size.X + size.Y + size.Z - (edges.X + edges.Y + edges.Z)) <= TouchTolerance;
    }

    private static bool Locked(MotionAxes motion, MotionAxes linear, MotionAxes turning) => (motion & (linear | turning)) == 0;
}
