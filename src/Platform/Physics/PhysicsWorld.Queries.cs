using System.Numerics;
using Jitter2.Collision;

namespace Orvo.Platform.Physics;

/// <summary>Raycasts against the colliders in the world, as last simulated (plus colliders added or moved since).</summary>
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _rayMask;
    private bool _rayHitsTriggers;

    /// <summary>
    /// The nearest collider on a layer in <paramref name="layerMask"/> that the ray meets within
    /// <paramref name="maxDistance"/> metres. Triggers are hit unless <paramref name="hitTriggers"/> is false; a
    /// collider the ray starts inside is not hit.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = true)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero || !(maxDistance > 0))
        {
            return false;
        }

        SyncStructure();
        _rayMask = layerMask;
        _rayHitsTriggers = hitTriggers;
        var max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!World.DynamicTree.RayCast(ray.Origin, ray.Direction, max, _rayPre, _rayPost, out var proxy, out var normal, out var lambda) ||
            proxy is not IColliderShape { Collider: var collider })
        {
            return false;
        }

        Vector3 n = normal;
        var length = n.Length();
        n = length > 1e-12f ? n / length : -ray.Direction;
        if (Vector3.Dot(n, ray.Direction) > 0)
        {
            // Triangles report their winding's normal; a hit always faces back along the ray.
            n = -n;
        }

        hit = new RaycastHit(ray.GetPoint(lambda), n, lambda, collider);
        return true;
    }

    /// <summary><see cref="Raycast(Ray, float, int, out RaycastHit, bool)"/> over every layer.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit) => Raycast(ray, maxDistance, LayerMask.Everything, out hit);

    /// <summary>An unlimited raycast over every layer.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit) => Raycast(ray, float.PositiveInfinity, LayerMask.Everything, out hit);

    private bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape { Collider: var c } && (_rayMask & (1 << c.Owner.Layer)) != 0 && (_rayHitsTriggers || !c.IsTrigger);

    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0;

}
