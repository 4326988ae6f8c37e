using System.Numerics;
using Orvo.Platform.Rendering;

namespace Orvo.Platform.Desktop;

/// <summary>
/// Soft contact shadows: under each shadow-casting shape, a blurred blob lying on the top of the receiving shape
/// beneath it, stretched along a limb's length, wider and fainter the higher the shape floats. This replaces
/// per-pixel shadows over the whole floor: a few small quads cost far less fill than a shadow test in every floor
/// pixel, and under a figure standing on the floor they read the same.
/// </summary>
internal static class ContactShadows
{
    /// <summary>Above this height over its receiver a shape casts no blob.</summary>
    public const float MaxHeight = 1.6f;

    /// <summary>Blob opacity right on the surface.</summary>
    public const float Strength = 0.42f;

    // Blobs sit this far above their surface so the depth test keeps them in front of it.
    private const float Lift = 0.004f;

    /// <summary>Fills <paramref name="quads"/> (cleared first) with one blob per caster that has a receiver under it.</summary>
    public static void Build(IReadOnlyList<ShapeRenderer> shapes, List<ShadowQuad> quads)
    {
        quads.Clear();
        foreach (var shape in shapes)
        {
            if (!shape.CastShadows || shape.ReceiveShadows || shape.Shape == ShapeKind.Plane || shape.Color.A < 0.5f)
            {
                continue;
            }

            var (a, b, radius) = Segment(shape);
            var bottom = MathF.Min(a.Y, b.Y) - radius;
            var middle = (a + b) * 0.5f;
            if (SurfaceBelow(shapes, middle, bottom) is not { } surface)
            {
                continue;
            }

            var height = MathF.Max(bottom - surface, 0f);
            if (height > MaxHeight)
            {
                continue;
            }

            var fade = 1f - (height / MaxHeight);
            var halfWidth = radius * (1.15f + (height * 0.6f));
            var y = surface + Lift;
            var along = new Vector2(b.X - a.X, b.Z - a.Z);
            var length = along.Length();
            var axis = length > 1e-4f ? along / length : Vector2.UnitX;
            var side = new Vector2(-axis.Y, axis.X);
            var startXz = new Vector2(a.X, a.Z) - (axis * halfWidth);
            var endXz = new Vector2(b.X, b.Z) + (axis * halfWidth);
            Vector3 At(Vector2 xz, float s) => new(xz.X + (side.X * s), y, xz.Y + (side.Y * s));
            quads.Add(new ShadowQuad(At(startXz, -halfWidth), At(startXz, halfWidth), At(endXz, halfWidth), At(endXz, -halfWidth), Strength * fade * fade));
        }
    }

    // The caster as a segment with a radius: limbs along their axis, round things and boxes as a point.
    internal static (Vector3 A, Vector3 B, float Radius) Segment(ShapeRenderer shape)
    {
        var t = shape.Transform;
        var scale = t.LossyScale;
        switch (shape.Shape)
        {
            case ShapeKind.Capsule:
            case ShapeKind.Cylinder:
                var half = shape.Shape == ShapeKind.Capsule ? MathF.Max((shape.Height * 0.5f) - shape.Radius, 0f) : shape.Height * 0.5f;
                var radius = shape.Radius * MathF.Max(scale.X, scale.Z);
                return (t.TransformPoint(new Vector3(0f, half, 0f)), t.TransformPoint(new Vector3(0f, -half, 0f)), radius);
            default:
                var bounds = shape.WorldBounds;
                return (bounds.Center, bounds.Center, MathF.Max(bounds.Extents.X, bounds.Extents.Z));
        }
    }

    // The highest receiving top under the point that is not above the caster's bottom.
    private static float? SurfaceBelow(IReadOnlyList<ShapeRenderer> shapes, Vector3 point, float bottom)
    {
        float? best = null;
        foreach (var receiver in shapes)
        {
            if (!receiver.ReceiveShadows)
            {
                continue;
            }

            var bounds = receiver.WorldBounds;
            var top = bounds.Center.Y + bounds.Extents.Y;
            if (point.X < bounds.Center.X - bounds.Extents.X || point.X > bounds.Center.X + bounds.Extents.X
                || point.Z < bounds.Center.Z - bounds.Extents.Z || point.Z > bounds.Center.Z + bounds.Extents.Z
                || top > bottom + 0.05f)
            {
                continue;
            }

            if (best is null || top > best)
            {
                best = top;
            }
        }

        return best;
    }
}
