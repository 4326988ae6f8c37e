using nkast.Aether.Physics2D.Common.Decomposition;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Orvo.Platform.Physics2D;

/// <summary>
/// A collider from one or more closed outlines in the object's local xy-plane. Each path must be a simple polygon
/// (at least 3 distinct points, non-zero area, no crossing edges), in either winding; concave paths are split into
/// convex parts that keep the area, so mass stays area x density. A bad path is refused with an
/// <see cref="ArgumentException"/> naming the collider, the path and what was expected; the old paths are kept.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private const float MinimumArea = 1e-8f;
    private readonly List<Vector2[]> _paths = [];
    private readonly List<List<Vertices>> _parts = [];

    public int PathCount => _paths.Count;

    /// <summary>The first path; setting it replaces every path with this one.</summary>
    public Vector2[] Points
    {
        get => _paths.Count > 0 ? (Vector2[])_paths[0].Clone() : [];
        set
        {
            var parts = Decompose(value, 0);
            _paths.Clear();
            _parts.Clear();
            _paths.Add((Vector2[])value.Clone());
            _parts.Add(parts);
            MarkDirty();
        }
    }

    /// <summary>Area of all paths in local units (before scale).</summary>
    public float Area
    {
        get
        {
            var area = 0f;
            foreach (var parts in _parts)
            {
                foreach (var part in parts)
                {
                    area += part.GetArea();
                }
            }

            return area;
        }
    }

    public Vector2[] GetPath(int index) => (Vector2[])_paths[index].Clone();

    /// <summary>Replaces path <paramref name="index"/>, or adds a path when it equals <see cref="PathCount"/>.</summary>
    public void SetPath(int index, IReadOnlyList<Vector2> points)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, _paths.Count);
        var parts = Decompose(points, index);
        var copy = points.ToArray();
        if (index == _paths.Count)
        {
            _paths.Add(copy);
            _parts.Add(parts);
        }
        else
        {
            _paths[index] = copy;
            _parts[index] = parts;
        }

        MarkDirty();
    }

    public void ClearPaths()
    {
        _paths.Clear();
        _parts.Clear();
        MarkDirty();
    }

    internal override void CreateFixtures(AetherBody body, Func<Vector2, Vector2> place, Vector2 scale)
    {
        foreach (var parts in _parts)
        {
            foreach (var part in parts)
            {
                var placed = new Vertices(part.Count);
                foreach (var v in part)
                {
                    var p = place(new Vector2(v.X, v.Y) * scale + (Offset * scale));
                    placed.Add(new AVector2(p.X, p.Y));
                }

                // A mirroring scale flips the winding; the solver wants counter-clockwise parts.
                placed.ForceCounterClockWise();
                Configure(body.CreatePolygon(placed, Density));
            }
        }
    }

    private List<Vertices> Decompose(IReadOnlyList<Vector2>? points, int index)
    {
        if (points is null)
        {
            throw new ArgumentNullException(nameof(points), $"{Describe()}: path {index} is null; expected at least 3 points");
        }

        var outline = new Vertices(points.Count);
        foreach (var p in points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            {
                throw new ArgumentException($"{Describe()}: path {index} has a non-finite point {p}; expected finite coordinates", nameof(points));
            }

            // Repeated points (a closing point equal to the first, a finger that paused) add nothing.
            if (outline.Count == 0 || outline[^1] != new AVector2(p.X, p.Y))
            {
                outline.Add(new AVector2(p.X, p.Y));
            }
        }

        if (outline.Count > 1 && outline[0] == outline[^1])
        {
            outline.RemoveAt(outline.Count - 1);
        }

        if (outline.Count < 3)
        {
            throw new ArgumentException($"{Describe()}: path {index} has {outline.Count} distinct points; expected at least 3", nameof(points));
        }

        if (!outline.IsSimple())
        {
            throw new ArgumentException($"{Describe()}: path {index} crosses itself; expected a simple outline", nameof(points));
        }

        var area = outline.GetArea();
        if (!(area > MinimumArea))
        {
            throw new ArgumentException($"{Describe()}: path {index} encloses no area (its points are on one line); expected an outline with area", nameof(points));
        }

        outline.ForceCounterClockWise();
        if (outline.IsConvex() && outline.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
        {
            return [outline];
        }

        foreach (var algorithm in (ReadOnlySpan<TriangulationAlgorithm>)[TriangulationAlgorithm.Bayazit, TriangulationAlgorithm.Earclip])
        {
            var parts = Triangulate.ConvexPartition(new Vertices(outline), algorithm);
            var sum = 0f;
            foreach (var part in parts)
            {
                sum += part.GetArea();
            }

            if (parts.Count > 0 && MathF.Abs(sum - area) <= area * 0.001f)
            {
                return parts;
            }
        }

        throw new ArgumentException($"{Describe()}: path {index} could not be split into convex parts that keep its area; expected a simple outline without near-duplicate points", nameof(points));
    }
}
