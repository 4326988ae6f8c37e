using System.Numerics;

namespace Orvo.Platform.Rendering;

/// <summary>
/// Triangle mesh data: vertices, triangle indices (three per triangle, clockwise seen from the front in the
/// engine's left-handed world), normals and texture coordinates. Built by code or content; drawn by renderers
/// and used by mesh colliders.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];

    public string Name { get; set; } = "";

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value;
            Version++;
        }
    }

    public int[] Triangles { get; set; } = [];

    public Vector3[] Normals { get; set; } = [];

    public Vector2[] Uv { get; set; } = [];

    /// <summary>Axis-aligned bounds of the vertices, from the last <see cref="RecalculateBounds"/>.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Bumped whenever the geometry is replaced; renderers re-upload on change.</summary>
    public int Version { get; private set; }

    /// <summary>Per-vertex normals: the normalised sum of the normals of the triangles that use each vertex.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        var tris = Triangles;
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            var a = _vertices[tris[i]];
            var b = _vertices[tris[i + 1]];
            var c = _vertices[tris[i + 2]];

            // Clockwise winding in a left-handed world: (b - a) x (c - a) points out of the front face.
            var n = Vector3.Cross(b - a, c - a);
            normals[tris[i]] += n;
            normals[tris[i + 1]] += n;
            normals[tris[i + 2]] += n;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            var length = normals[i].Length();
            normals[i] = length > 1e-12f ? normals[i] / length : Vector3.Zero;
        }

        Normals = normals;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Marks the geometry changed after arrays were edited in place.</summary>
    public void MarkChanged() => Version++;
}
