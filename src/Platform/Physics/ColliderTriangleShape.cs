using Jitter2.Collision.Shapes;

namespace Orvo.Platform.Physics;

/// <summary>One triangle of a non-convex mesh collider on static geometry.</summary>
internal sealed class ColliderTriangleShape(Collider collider, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = collider;
}
