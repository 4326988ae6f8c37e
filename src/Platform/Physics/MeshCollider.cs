using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Orvo.Platform.Rendering;

namespace Orvo.Platform.Physics;

/// <summary>
/// A collider from a <see cref="Mesh"/>. Convex: the convex hull of the mesh's vertices, usable on any body.
/// Non-convex: the mesh's triangles, for static geometry only (zero-thickness, so fast thin bodies can pass
/// through); on a rigid body a non-convex mesh falls back to its hull with a warning.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _sharedMesh;
    private bool _convex;

    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            MarkShapeDirty();
        }
    }

    public bool Convex
    {
        get => _convex;
        set
        {
            _convex = value;
            MarkShapeDirty();
        }
    }

    internal override bool WantsTriangleMesh => !_convex;

    internal override void BuildParts(Vector3 scale, List<ShapePart> parts)
    {
        if (_sharedMesh is not { } mesh || mesh.Vertices.Length < 4)
        {
            return;
        }

        var points = new JVector[mesh.Vertices.Length];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = mesh.Vertices[i] * scale;
        }

        parts.Add(new ShapePart(new PointCloudShape(points), Vector3.Zero, Quaternion.Identity, FaceNormals(mesh, scale)));
    }

    /// <summary>The normals of the mesh's triangles: for a convex mesh, the directions across which its hull is thinnest.</summary>
    private static Vector3[]? FaceNormals(Mesh mesh, Vector3 scale)
    {
        var triangles = mesh.Triangles;
        if (triangles.Length < 3)
        {
            return null;
        }

        var normals = new Vector3[triangles.Length / 3];
        for (var i = 0; i < normals.Length; i++)
        {
            if ((uint)triangles[3 * i] >= (uint)mesh.Vertices.Length || (uint)triangles[(3 * i) + 1] >= (uint)mesh.Vertices.Length || (uint)triangles[(3 * i) + 2] >= (uint)mesh.Vertices.Length)
            {
                continue;
            }

            var a = mesh.Vertices[triangles[3 * i]] * scale;
            var b = mesh.Vertices[triangles[(3 * i) + 1]] * scale;
            var c = mesh.Vertices[triangles[(3 * i) + 2]] * scale;
            normals[i] = Vector3.Cross(b - a, c - a);
        }

        return normals;
    }

    internal override TriangleMesh? BuildTriangleMesh(Vector3 scale)
    {
        if (_sharedMesh is not { } mesh || mesh.Triangles.Length < 3)
        {
            return null;
        }

        var vertices = new JVector[mesh.Vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            vertices[i] = mesh.Vertices[i] * scale;
        }

        return new TriangleMesh(vertices, mesh.Triangles, ignoreDegenerated: true);
    }
}
