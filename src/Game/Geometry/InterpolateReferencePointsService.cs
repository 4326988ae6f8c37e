using System.Numerics;

/// <summary>
/// Smooths a polyline into points of a uniform Catmull-Rom curve (tension 0.5) through every reference point. The
/// end segments are quadratics that meet the inner curve without a kink.
/// </summary>
public static class InterpolateReferencePointsService
{
    /// <summary>
    /// About <paramref name="dividedCount"/> points on the curve through <paramref name="points"/>: the count is cut to
    /// a multiple of the segment count (the segment count itself when not positive). The output starts at the first
    /// point, passes through every segment start and ends exactly at the last point.
    /// </summary>
    /// <exception cref="ArgumentException">No array, or fewer than 3 points; the error carries no message of its own.</exception>
    public static Vector3[] Interpolate(Vector3[]? points, int dividedCount)
    {
        if (points is null || points.Length <= 2)
        {
            throw new ArgumentException();
        }

        var n = points.Length;
        var segs = n - 1;
        if (dividedCount % segs != 0)
        {
            dividedCount = dividedCount / segs * segs;
        }

        var total = dividedCount > 0 ? dividedCount : segs;
        var output = new Vector3[total];
        var per = total / segs;
        var step = 1f / per;
        for (var i = 0; i < segs; i++)
        {
            for (var j = 0; j < per; j++)
            {
                var t = step * j;
                output[per * i + j] = i == 0
                    ? CatmullRomFirst(t, points[0], points[1], points[2])
                    : i == n - 2
                        ? CatmullRomLast(t, points[n - 3], points[n - 2], points[n - 1])
                        : CatmullRom(t, points[i - 1], points[i], points[i + 1], points[i + 2]);
            }
        }

        output[total - 1] = points[n - 1];
        return output;
    }

    /// <summary>The point at <paramref name="t"/> in [0, 1] of the segment from <paramref name="p1"/> to <paramref name="p2"/>.</summary>
    public static Vector3 CatmullRom(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        var quadratic = 2f * p0 - 5f * p1 + 4f * p2 - p3;
        var cubic = p3 + (3f * p1 - p0 - 3f * p2);
        return 0.5f * (2f * p1 + ((p2 - p0) * t + (quadratic * t * t + cubic * t * t * t)));
    }

    /// <summary>The first segment, <paramref name="p0"/> to <paramref name="p1"/>, ending with the Catmull-Rom tangent at <paramref name="p1"/>.</summary>
    public static Vector3 CatmullRomFirst(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        var linear = 4f * p1 - 3f * p0 - p2;
        var quadratic = p2 + (p0 - 2f * p1);
        return 0.5f * (2f * p0 + (linear * t + quadratic * t * t));
    }

    /// <summary>The last segment, <paramref name="p1"/> to <paramref name="p2"/>, starting with the Catmull-Rom tangent at <paramref name="p1"/>.</summary>
    public static Vector3 CatmullRomLast(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        var quadratic = p2 + (p0 - 2f * p1);
        return 0.5f * (2f * p1 + ((p2 - p0) * t + quadratic * t * t));
    }
}
