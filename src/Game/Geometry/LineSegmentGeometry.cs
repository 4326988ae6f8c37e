using System.Numerics;

namespace Orvo.Geometry;

/// <summary>
/// The box of one drawn line segment: 8 corners, 36 outward-facing indices and flat −z normals. The start face
/// takes the previous segment's perpendicular so that consecutive segments share their joint face exactly.
/// </summary>
internal static class LineSegmentGeometry
{
    private static readonly int[] s_triangles =
    [
        0, 1, 3, 0, 3, 2,
        0, 2, 4, 2, 6, 4,
        0, 4, 1, 1, 4, 5,
        3, 1, 7, 1, 5, 7,
        2, 3, 6, 3, 7, 6,
        5, 4, 7, 7, 4, 6,
    ];

    /// <summary>Corners 0-3 at <paramref name="from"/>, 4-7 at <paramref name="to"/>; even corners on the left-hand side, 0, 1, 4, 5 near (−z).</summary>
    public static Vector3[] Corners(Vector3 from, Vector3 to, Vector3 lastDirection, float width, float height)
    {
        var corners = new Vector3[8];
        WriteCorners(corners, from, to, lastDirection, width, height);
        return corners;
    }

    /// <summary>The same corners as <see cref="Corners"/>, written into the first 8 places of <paramref name="corners"/>.</summary>
    public static void WriteCorners(Span<Vector3> corners, Vector3 from, Vector3 to, Vector3 lastDirection, float width, float height)
    {
        var d = to - from;
        var dPrev = VectorRules.Approximately(lastDirection, Vector3.Zero) ? d : lastDirection;
        var perpFrom = VectorRules.Normalize(LeftOf(dPrev)) * height;
        var perpTo = VectorRules.Normalize(LeftOf(d)) * height;
        var near = new Vector3(0f, 0f, -width);
        var far = new Vector3(0f, 0f, width);
        corners[0] = from + perpFrom + near;
        corners[1] = from - perpFrom + near;
        corners[2] = from + perpFrom + far;
        corners[3] = from - perpFrom + far;
        corners[4] = to + perpTo + near;
        corners[5] = to - perpTo + near;
        corners[6] = to + perpTo + far;
        corners[7] = to - perpTo + far;
    }

    public static int[] Triangles() => [.. s_triangles];

    public static Vector3[] Normals()
    {
        var normals = new Vector3[8];
        Array.Fill(normals, VectorRules.Back);
        return normals;
    }

    /// <summary>cross(v, back): the left-hand perpendicular within the x-y plane.</summary>
    private static Vector3 LeftOf(Vector3 v) => Vector3.Cross(v, VectorRules.Back);
}
