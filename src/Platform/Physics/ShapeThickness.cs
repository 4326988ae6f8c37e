using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Orvo.Platform.Physics;

/// <summary>
/// How thick a convex shape is (the radius of a ball that fits inside it), and how far it reaches from its centre. A body that moves less than its thickness in one step cannot pass
/// through anything without the step's overlap test seeing the two meet.
/// </summary>
internal static class ShapeThickness
{
    /// <summary>The 26 directions of a cube's faces, edges and corners, for shapes without face normals of their own.</summary>
    private static readonly Vector3[] Probes = BuildProbes();

    /// <summary>
    /// The radius of a ball inside the shape: exact for spheres, capsules and boxes (about their centre); for a hull,
    /// about the mean of its extreme points (the hull's centre of mass can be centimetres off for a hull built far
    /// from the origin, so it is not used), exact for that point when the hull's face normals are given.
    /// </summary>
    public static float InnerRadius(RigidBodyShape shape, Vector3[]? faceNormals)
    {
        switch (shape)
        {
            case SphereShape sphere:
                return sphere.Radius;
            case CapsuleShape capsule:
                return capsule.Radius;
            case BoxShape box:
                var size = (Vector3)box.Size;
                return MathF.Min(size.X, MathF.Min(size.Y, size.Z)) / 2;
        }

        var center = Vector3.Zero;
        foreach (var direction in Probes)
        {
            center += SupportPoint(shape, direction);
        }

        center /= Probes.Length;
        var radius = float.PositiveInfinity;
        foreach (var direction in Probes)
        {
            radius = MathF.Min(radius, Support(shape, center, direction));
        }

        if (faceNormals is not null)
        {
            foreach (var normal in faceNormals)
            {
                // Either winding: a face's normal may point in or out.
                if (normal.LengthSquared() > 1e-12f)
                {
                    var unit = Vector3.Normalize(normal);
                    radius = MathF.Min(radius, MathF.Min(Support(shape, center, unit), Support(shape, center, -unit)));
                }
            }
        }

        return MathF.Max(0f, radius);
    }

    /// <summary>The largest distance from <paramref name="center"/> to a point of the shape's bounding box.</summary>
    public static float Reach(RigidBodyShape shape, Vector3 center)
    {
        shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
        var far = Vector3.Max(Vector3.Abs((Vector3)box.Min - center), Vector3.Abs((Vector3)box.Max - center));
        return far.Length();
    }

    private static float Support(RigidBodyShape shape, Vector3 center, Vector3 direction) => Vector3.Dot(SupportPoint(shape, direction) - center, direction);

    private static Vector3 SupportPoint(RigidBodyShape shape, Vector3 direction)
    {
        var d = (JVector)direction;
        shape.SupportMap(d, out var point);
        return point;
    }

    private static Vector3[] BuildProbes()
    {
        var probes = new List<Vector3>();
        for (var x = -1; x <= 1; x++)
        {
            for (var y = -1; y <= 1; y++)
            {
                for (var z = -1; z <= 1; z++)
                {
                    if (x != 0 || y != 0 || z != 0)
                    {
                        probes.Add(Vector3.Normalize(new Vector3(x, y, z)));
                    }
                }
            }
        }

        return [.. probes];
    }
}
