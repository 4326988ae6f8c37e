using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Orvo.Platform.Rendering;

namespace Orvo.Platform.Physics;

/// <summary>
/// How thick a convex shape is (the radius of a ball that fits inside it), and how far it reaches from its centre.
/// A body that moves less than its thickness in one step cannot pass through anything without the step's overlap
/// test seeing the two meet.
/// </summary>
internal static class ShapeThickness
{
    /// <summary>The 26 directions of a cube's faces, edges and corners.</summary>
    private static readonly Vector3[] s_probes = BuildProbes();

    /// <summary>
    /// The radius of a ball inside the shape: exact for spheres, capsules and boxes (about their centre). For any
    /// other shape, an estimate about the mean of its extreme points, from 26 directions; see
    /// <see cref="HullInnerRadius"/> for a hull whose faces are known.
    /// </summary>
    public static float InnerRadius(RigidBodyShape shape)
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

        return MathF.Max(0f, ProbeRadius(shape, ProbeCenter(shape)));
    }

    /// <summary>
    /// The radius of a ball inside the hull of <paramref name="mesh"/> (scaled by <paramref name="scale"/>), about the
    /// mean of its extreme points (the hull's centre of mass can be centimetres off for a hull built far from the
    /// origin, so it is not used): exact for that point when the mesh is convex, its faces being the hull's.
    /// </summary>
    public static float HullInnerRadius(RigidBodyShape hull, Mesh mesh, Vector3 scale)
    {
        var center = ProbeCenter(hull);
        var radius = ProbeRadius(hull, center);
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            if ((uint)triangles[i] >= (uint)vertices.Length || (uint)triangles[i + 1] >= (uint)vertices.Length || (uint)triangles[i + 2] >= (uint)vertices.Length)
            {
                continue;
            }

            var a = vertices[triangles[i]] * scale;
            var normal = Vector3.Cross((vertices[triangles[i + 1]] * scale) - a, (vertices[triangles[i + 2]] * scale) - a);

            // Either winding: a face's normal may point in or out.
            if (normal.LengthSquared() > 1e-12f)
            {
                var unit = Vector3.Normalize(normal);
                radius = MathF.Min(radius, MathF.Min(Support(hull, center, unit), Support(hull, center, -unit)));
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

    private static Vector3 ProbeCenter(RigidBodyShape shape)
    {
        var center = Vector3.Zero;
        foreach (var direction in s_probes)
        {
            center += SupportPoint(shape, direction);
        }

        return center / s_probes.Length;
    }

    private static float ProbeRadius(RigidBodyShape shape, Vector3 center)
    {
        var radius = float.PositiveInfinity;
        foreach (var direction in s_probes)
        {
            radius = MathF.Min(radius, Support(shape, center, direction));
        }

        return radius;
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
