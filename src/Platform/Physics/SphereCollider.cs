/*
 * Supplies one solver sphere for a collider: setters store values and mark the shape dirty, and
 * BuildParts combines them with the scale it is given.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Orvo.Platform.Physics;

/// <summary>A sphere centred at <see cref="Center"/>; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeDirty();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = CheckSize(value, "SphereCollider.Radius");
            MarkShapeDirty();
        }
    }

    internal override void BuildParts(Vector3 scale, List<ShapePart> parts)
    {
        var s = Vector3.Abs(scale);
        // The absolute scale lets a mirrored axis count by its size: radius 0.5 at scale (1, -3,
        // 2) gives 1.5, and MinimumSize is the floor.
        var radius = MathF.Max(_radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), MinimumSize);
        parts.Add(new ShapePart(new SphereShape(radius), _center * scale, Quaternion.Identity));
    }
}
