using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Orvo.Platform.Physics;

/// <summary>A box of full size <see cref="Size"/> centred at <see cref="Center"/> in the object's local frame.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeDirty();
        }
    }

    /// <summary>Full edge lengths in local units (not half sizes).</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = new Vector3(CheckSize(value.X, "BoxCollider.Size.x"), CheckSize(value.Y, "BoxCollider.Size.y"), CheckSize(value.Z, "BoxCollider.Size.z"));
            MarkShapeDirty();
        }
    }

    internal override void BuildParts(Vector3 scale, List<ShapePart> parts)
    {
        var size = Vector3.Max(_size * Vector3.Abs(scale), new Vector3(MinimumSize));
        parts.Add(new ShapePart(new BoxShape(size.X, size.Y, size.Z), _center * scale, Quaternion.Identity));
    }
}
