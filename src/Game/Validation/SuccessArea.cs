using System.Numerics;
using Orvo.Platform.Physics;
using Orvo.Platform.Scenes;

namespace Orvo.Validation;

/// <summary>The trigger volume of a success area at rest: a sphere or a box (axis-aligned in its object's frame).</summary>
internal readonly record struct SuccessArea(SceneObject Owner, Vector3 Center, float Radius, Vector3 HalfSize, Quaternion Rotation, bool IsBox)
{
    public static IEnumerable<SuccessArea> Of(SceneObject obj)
    {
        var transform = obj.Transform;
        var scale = transform.LossyScale;
        var rotation = transform.Rotation;
        foreach (var collider in obj.GetComponents<Collider>().Where(c => c.IsTrigger))
        {
            switch (collider)
            {
                case SphereCollider sphere:
                    var largest = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
                    yield return new SuccessArea(obj, At(sphere.Center), sphere.Radius * largest, Vector3.Zero, rotation, IsBox: false);
                    break;
                case BoxCollider box:
                    yield return new SuccessArea(obj, At(box.Center), 0f, Vector3.Abs(box.Size * scale) / 2f, rotation, IsBox: true);
                    break;
            }
        }

        Vector3 At(Vector3 offset) => transform.Position + Vector3.Transform(offset * scale, rotation);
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
}
