using System.Numerics;

namespace Orvo.Validation;

/// <summary>The trigger volume of a success area at rest: a sphere or a box (axis-aligned in its object's frame).</summary>
internal readonly record struct SuccessArea(StageObject Owner, Vector3 Center, float Radius, Vector3 HalfSize, Quaternion Rotation, bool IsBox)
{
    public static IEnumerable<SuccessArea> Of(StageObject obj)
    {
        var center = StageGraph.WorldPosition(obj);
        var scale = Scale(obj);
        var rotation = WorldRotation(obj);
        foreach (var c in obj.Components)
        {
            var isTrigger = c.TryGet("isTrigger", out var t) && t.ValueKind == System.Text.Json.JsonValueKind.True;
            if (!isTrigger)
            {
                continue;
            }

            var offset = c.TryGet("center", out var centerValue) ? StageGraph.ReadVector(centerValue) : Vector3.Zero;
            var at = center + Vector3.Transform(offset * scale, rotation);
            if (c.Type == "SphereCollider")
            {
                var r = c.TryGet("radius", out var rv) && rv.TryGetSingle(out var f) ? f : 0.5f;
                yield return new SuccessArea(obj, at, r * scale, Vector3.Zero, rotation, IsBox: false);
            }
            else if (c.Type == "BoxCollider")
            {
                var size = c.TryGet("size", out var sv) ? StageGraph.ReadVector(sv) : Vector3.One;
                yield return new SuccessArea(obj, at, 0f, size * scale / 2f, rotation, IsBox: true);
            }
        }
    }

    /// <summary>Distance from <paramref name="point"/> to the volume; 0 inside.</summary>
    public float DistanceTo(Vector3 point)
    {
        if (!IsBox)
        {
            return MathF.Max(0f, Vector3.Distance(point, Center) - Radius);
        }

        var local = Vector3.Transform(point - Center, Quaternion.Inverse(Rotation));
        var outside = Vector3.Max(Vector3.Abs(local) - HalfSize, Vector3.Zero);
        return outside.Length();
    }

    /// <summary>The point of the volume nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        if (!IsBox)
        {
            var offset = point - Center;
            var length = offset.Length();
            return length <= Radius ? point : Center + (offset * (Radius / length));
        }

        var inverse = Quaternion.Inverse(Rotation);
        var local = Vector3.Transform(point - Center, inverse);
        var clamped = Vector3.Clamp(local, -HalfSize, HalfSize);
        return Center + Vector3.Transform(clamped, Rotation);
    }

    /// <summary>
    /// The gap between two volumes (0 when they meet), found by projecting back and forth between them, which
    /// converges for convex volumes.
    /// </summary>
    public float GapTo(SuccessArea other)
    {
        var q = other.Center;
        var p = ClosestPoint(q);
        for (var i = 0; i < 64; i++)
        {
            q = other.ClosestPoint(p);
            var next = ClosestPoint(q);
            if (Vector3.DistanceSquared(next, p) < 1e-12f)
            {
                p = next;
                break;
            }

            p = next;
        }

        return Vector3.Distance(p, other.ClosestPoint(p));
    }

    /// <summary>True when a sphere of <paramref name="radius"/> at <paramref name="point"/> overlaps the volume.</summary>
    public bool Touches(Vector3 point, float radius) => DistanceTo(point) < radius;

    private static float Scale(StageObject obj)
    {
        var s = 1f;
        for (var o = obj; o is not null; o = o.Parent)
        {
            s *= o.LocalScale;
        }

        return s;
    }

    private static Quaternion WorldRotation(StageObject obj)
    {
        var q = Quaternion.Identity;
        for (var o = obj; o is not null; o = o.Parent)
        {
            q = o.LocalRotation * q;
        }

        return q;
    }
}
