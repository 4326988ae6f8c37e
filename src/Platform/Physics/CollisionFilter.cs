using Jitter2.Collision;

namespace Orvo.Platform.Physics;

/// <summary>
/// The solver's one broad-phase filter: no contacts for triggers (they are tested by the world's own overlap pass),
/// ignored layer pairs, ignored collider pairs or jointed bodies.
/// </summary>
internal sealed class CollisionFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
        {
            return true;
        }

        var ca = a.Collider;
        var cb = b.Collider;
        return !ca.IsTrigger && !cb.IsTrigger && !world.IsIgnored(ca, cb);
    }
}
