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

        var hull = new PointCloudShape(points);
        parts.Add(new ShapePart(hull, Vector3.Zero, Quaternion.Identity, ShapeThickness.HullInnerRadius(hull, mesh, scale)));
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
