using System.Numerics;

namespace Orvo.Platform.Rendering;

/// <summary>Bounds and shadow geometry shared by the shape renderers and the window backend.</summary>
public static class ShapeMath
{
    /// <summary>The axis-aligned box holding <paramref name="local"/> after <paramref name="matrix"/> (rotation, scale, translation).</summary>
    public static Bounds TransformBounds(Bounds local, Matrix4x4 matrix)
    {
        var center = Vector3.Transform(local.Center, matrix);
        var e = local.Extents;

        // Each world half extent is the sum of the absolute rotated-and-scaled local extents.
        var extents = new Vector3(
            MathF.Abs(matrix.M11) * e.X + MathF.Abs(matrix.M21) * e.Y + MathF.Abs(matrix.M31) * e.Z,
            MathF.Abs(matrix.M12) * e.X + MathF.Abs(matrix.M22) * e.Y + MathF.Abs(matrix.M32) * e.Z,
            MathF.Abs(matrix.M13) * e.X + MathF.Abs(matrix.M23) * e.Y + MathF.Abs(matrix.M33) * e.Z);
        return new Bounds(center, extents);
    }

    /// <summary>
    /// The soft round shadow a caster with world bounds <paramref name="caster"/> drops on a horizontal surface at
    /// height <paramref name="floorY"/>: its radius on the floor and its opacity (0..1). The shadow fades and spreads
    /// as the caster rises, and is gone <paramref name="fadeHeight"/> above the floor.
    /// </summary>
    public static (float Radius, float Opacity) BlobShadow(Bounds caster, float floorY, float fadeHeight = 2.5f)
    {
        var height = caster.Min.Y - floorY;
        if (height < -caster.Extents.Y || fadeHeight <= 0f)
        {
            return (0f, 0f);
        }

        var lift = Math.Clamp(height / fadeHeight, 0f, 1f);
        var footprint = MathF.Max(caster.Extents.X, caster.Extents.Z);
        return (footprint * (1.05f + 0.5f * lift), 0.45f * (1f - lift) * (1f - lift));
    }
}
