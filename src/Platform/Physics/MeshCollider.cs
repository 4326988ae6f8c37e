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
    private PointHullShape? _hull;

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

        var hull = HullOf(mesh, scale);
        parts.Add(new ShapePart(hull, Vector3.Zero, Quaternion.Identity, ShapeThickness.HullInnerRadius(hull, mesh, scale)));
    }

    /// <summary>
    /// Builds the collider's convex shape now, from the mesh as it is, so that the first time the collider enters the
    /// world costs no memory: for pieces prepared when a scene loads and used later. Later builds, after the mesh's
    /// vertices were rewritten in place, reuse the same shape while the vertex count fits.
    /// </summary>
    public void PrepareShape()
    {
        if (!_convex || _sharedMesh is not { } mesh || mesh.Vertices.Length < 4 || IsRegistered)
        {
            return;
        }

        var hull = HullOf(mesh, Vector3.One);
        if (SpareShapes.Count == 0)
        {
            // Measured when it is placed in the world, on the geometry it has then.
            SpareShapes.Add(ColliderShape.Unplaced(this, hull));
        }

        // Room for the shape when it goes in, so that costs nothing either.
        Shapes.Capacity = Math.Max(Shapes.Capacity, SpareShapes.Count);
    }

    internal override bool ReusesShapes => _convex;

    /// <summary>The one hull of this collider, holding the mesh's vertices at <paramref name="scale"/>.</summary>
    private PointHullShape HullOf(Mesh mesh, Vector3 scale)
    {
        if (_hull is null || _hull.Capacity < mesh.Vertices.Length)
        {
            _hull = new PointHullShape(mesh.Vertices.Length);
            SpareShapes.Clear();
        }

        _hull.SetPoints(mesh.Vertices, scale);
        return _hull;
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
