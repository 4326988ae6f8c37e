using System.Numerics;

namespace Orvo.Platform.Desktop;

/// <summary>
/// Bounds for the lit shader's shadow test: consecutive shadow casters in groups of
/// <see cref="Shaders.CasterGroupSize"/>, each bounded by a cylinder along the light that holds every point its
/// casters' shadows can darken.
/// </summary>
internal static class CasterGroups
{
    /// <summary>
    /// Fills <paramref name="groups"/> with one (centre, reach) per group of the casters given as segments
    /// (<paramref name="a"/>: end point and radius; <paramref name="b"/>: other end point). A point is in a group's
    /// shadow range only if its distance across <paramref name="toLight"/> (unit length) from the centre is under the reach.
    /// </summary>
    public static void Bound(ReadOnlySpan<Vector4> a, ReadOnlySpan<Vector4> b, Vector3 toLight, Span<Vector4> groups)
    {
        groups.Clear();
        var size = Shaders.CasterGroupSize;
        for (var g = 0; g * size < a.Length && g < groups.Length; g++)
        {
            var first = g * size;
            var count = Math.Min(size, a.Length - first);
            var centre = Vector3.Zero;
            for (var i = first; i < first + count; i++)
            {
                centre += (Xyz(a[i]) + Xyz(b[i])) * 0.5f;
            }

            centre /= count;
            var reach = 0f;
            for (var i = first; i < first + count; i++)
            {
                // The shadow's footprint across the light is the swept segment widened by the soft edge; its end points bound it.
                var widen = a[i].W * Shaders.ShadowReach;
                reach = MathF.Max(reach, Across(Xyz(a[i]) - centre, toLight) + widen);
                reach = MathF.Max(reach, Across(Xyz(b[i]) - centre, toLight) + widen);
            }

            groups[g] = new Vector4(centre, reach * 1.01f + 1e-4f);
        }
    }

    private static float Across(Vector3 offset, Vector3 toLight) => (offset - Vector3.Dot(offset, toLight) * toLight).Length();

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);
}
