using System.Numerics;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Rendering;

/// <summary>
/// Draws a lit primitive (box, sphere, capsule, cylinder or plane) centred on its object, in its object's space,
/// with a solid colour. The character's body and the stage props are built from these.
/// </summary>
public sealed class ShapeRenderer : Component
{
    public ShapeKind Shape { get; set; } = ShapeKind.Box;

    /// <summary>Full size of a box, in local units; a plane uses x and z.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Radius of a sphere, capsule or cylinder, in local units.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Tip-to-tip length of a capsule, or the length of a cylinder, along local y.</summary>
    public float Height { get; set; } = 2f;

    /// <summary>Rounding of a box's edges, in local units; kept between 0 and half the smallest side.</summary>
    public float CornerRadius
    {
        get => Math.Clamp(field, 0f, MathF.Min(Size.X, MathF.Min(Size.Y, Size.Z)) * 0.5f);
        set;
    }

    public Color Color { get; set; } = new(0.9f, 0.9f, 0.92f);

    /// <summary>How shiny the surface looks, 0 (matte) to 1.</summary>
    public float Gloss { get; set; } = 0.25f;

    /// <summary>Drops a soft round shadow on the receiving surface below it.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Shows the soft shadows of casters above it (floors, tables).</summary>
    public bool ReceiveShadows { get; set; }

    /// <summary>Bounds of the shape in its object's local space.</summary>
    public Bounds LocalBounds => Shape switch
    {
        ShapeKind.Box => new Bounds(Vector3.Zero, Size * 0.5f),
        ShapeKind.Sphere => new Bounds(Vector3.Zero, new Vector3(Radius)),
        ShapeKind.Capsule => new Bounds(Vector3.Zero, new Vector3(Radius, MathF.Max(Height * 0.5f, Radius), Radius)),
        ShapeKind.Cylinder => new Bounds(Vector3.Zero, new Vector3(Radius, Height * 0.5f, Radius)),
        ShapeKind.Plane => new Bounds(Vector3.Zero, new Vector3(Size.X * 0.5f, 0f, Size.Z * 0.5f)),
        _ => throw new InvalidOperationException($"unknown shape {Shape}"),
    };

    /// <summary>The axis-aligned world box that holds the shape as its object is placed now.</summary>
    public Bounds WorldBounds => ShapeMath.TransformBounds(LocalBounds, Transform.LocalToWorld);
}
