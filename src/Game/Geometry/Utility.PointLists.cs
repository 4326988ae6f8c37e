using System.Numerics;
using Orvo.Geometry;

public static partial class Utility
{
    private const float ThinOutDistance = 0.05f;

    private const double FillInSpacing = 0.01;

    /// <summary>Moves the points, in place, so that their mean lies at the origin. Returns the same array.</summary>
    public static Vector3[] AdjustToOrigin(Vector3[] points) => AdjustToOffestPosition(points, Vector3.Zero);

    /// <summary>Moves the points, in place, so that their mean lies at −<paramref name="offset"/>. Returns the same array.</summary>
    public static Vector3[] AdjustToOffestPosition(Vector3[] points, Vector3 offset)
    {
        if (points.Length == 0)
        {
            return points;
        }

        var sum = Vector3.Zero;
        foreach (var p in points)
        {
            sum += p;
        }

        float count = points.Length;
        var mean = new Vector3(sum.X / count, sum.Y / count, sum.Z / count);
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = points[i] - mean - offset;
        }

        return points;
    }

    /// <summary>Scales every point, in place, by <paramref name="scale"/>. Returns the same array.</summary>
    public static Vector3[] AdjustPointsScale(Vector3[] points, float scale)
    {
        for (var i = 0; i < points.Length; i++)
        {
            points[i] *= scale;
        }

        return points;
    }

    /// <summary>A new list without the inner points that continue in exactly the direction they came from.</summary>
    public static Vector3[] OptimizePointIndices(Vector3[] points)
    {
        if (points.Length <= 2)
        {
            return [.. points];
        }

        var kept = new List<Vector3>(points.Length) { points[0] };
        for (var i = 1; i < points.Length - 1; i++)
        {
            var incoming = VectorRules.Normalize(points[i] - points[i - 1]);
            var outgoing = VectorRules.Normalize(points[i + 1] - points[i]);
            if (!VectorRules.Approximately(incoming, outgoing))
            {
                kept.Add(points[i]);
            }
        }

        kept.Add(points[^1]);
        return [.. kept];
    }

    /// <summary>A new list without the inner points lying within 0.05 of both the last kept point and the next point.</summary>
    public static Vector3[] ThinOutPoints(Vector3[] points)
    {
        if (points.Length <= 2)
        {
            return [.. points];
        }

        var kept = new List<Vector3>(points.Length) { points[0] };
        for (var i = 1; i < points.Length - 1; i++)
        {
            if (Vector3.Distance(kept[^1], points[i]) > ThinOutDistance || Vector3.Distance(points[i], points[i + 1]) > ThinOutDistance)
            {
                kept.Add(points[i]);
            }
        }

        kept.Add(points[^1]);
        return [.. kept];
    }

    /// <summary>
    /// A new list holding every input point, with the straight line between consecutive points sampled in steps of
    /// 0.01 from the earlier one.
    /// </summary>
    /// <remarks>
    /// Samples are placed at 0.01 × k along the line in double precision and each is the single-precision point
    /// nearest to its place, so rounding never shortens the steps or cuts a gap short: far from the origin the
    /// spacing is 0.01 up to the coordinates' own resolution. A sample that rounds onto the previous point or onto
    /// the next input point is left out. Gaps of infinite or undefined length get no samples.
    /// </remarks>
    /// <exception cref="ArgumentException">The path needs more samples than an array can hold.</exception>
    public static Vector3[] FillInPoints(Vector3[] points)
    {
        if (points.Length == 0)
        {
            return [];
        }

        var output = new List<Vector3>(EstimateFillInCount(points)) { points[0] };
        for (var i = 1; i < points.Length; i++)
        {
            var a = points[i - 1];
            var q = points[i];
            var (dx, dy, dz) = ((double)q.X - a.X, (double)q.Y - a.Y, (double)q.Z - a.Z);
            var distance = Math.Sqrt((dx * dx) + (dy * dy) + (dz * dz));
            if (double.IsFinite(distance))
            {
                var (ux, uy, uz) = (dx / distance, dy / distance, dz / distance);
                for (long k = 1; k * FillInSpacing < distance; k++)
                {
                    var along = k * FillInSpacing;
                    var sample = new Vector3((float)(a.X + (ux * along)), (float)(a.Y + (uy * along)), (float)(a.Z + (uz * along)));
                    if (sample != output[^1] && sample != q)
                    {
                        output.Add(sample);
                    }
                }
            }

            output.Add(q);
        }

        return [.. output];
    }

    /// <summary>Samples strictly inside a gap of <paramref name="distance"/>: every k with 0.01 × k below it.</summary>
    private static long SamplesIn(double distance) => Math.Max(0L, (long)Math.Ceiling(distance / FillInSpacing) - 1);

    private static int EstimateFillInCount(Vector3[] points)
    {
        long count = points.Length;
        for (var i = 1; i < points.Length; i++)
        {
            var distance = Vector3.Distance(points[i - 1], points[i]);
            if (float.IsFinite(distance))
            {
                count += SamplesIn(distance);
            }
        }

        if (count > Array.MaxLength)
        {
            throw new ArgumentException($"FillInPoints: the path needs about {count} points in 0.01 steps, more than an array can hold (at most {Array.MaxLength})", nameof(points));
        }

        return (int)count;
    }
}
