using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Orvo.Platform.Physics;

/// <summary>
/// A capsule centred at <see cref="Center"/> whose total length, caps included, is <see cref="Height"/> along
/// <see cref="Direction"/>. A height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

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
            _radius = CheckSize(value, "CapsuleCollider.Radius");
            MarkShapeDirty();
        }
    }

    /// <summary>End-to-end length including both caps.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = CheckSize(value, "CapsuleCollider.Height");
            MarkShapeDirty();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            MarkShapeDirty();
        }
    }

    internal override void BuildParts(Vector3 scale, List<ShapePart> parts)
    {
        var s = Vector3.Abs(scale);
        var (axisScale, radialScale, rotation) = _direction switch
        {
            // The solver's capsule runs along its local y.
            CapsuleDirection.X => (s.X, MathF.Max(s.Y, s.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)),
            CapsuleDirection.Z => (s.Z, MathF.Max(s.X, s.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)),
            _ => (s.Y, MathF.Max(s.X, s.Z), Quaternion.Identity),
        };
        var radius = MathF.Max(_radius * radialScale, MinimumSize);
        var length = (_height * axisScale) - (2 * radius);
        RigidBodyShape shape = length > MinimumSize ? new CapsuleShape(radius, length) : new SphereShape(radius);
        parts.Add(new ShapePart(shape, _center * scale, rotation));
    }
}
