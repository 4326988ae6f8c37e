using System.Numerics;
using Orvo.Platform.Diagnostics;
using RlMesh = Raylib_cs.Mesh;

namespace Orvo.Platform.Desktop;

/// <summary>
/// GPU copies of the engine's meshes. A mesh is uploaded on first sight and again whenever its
/// <see cref="Rendering.Mesh.Version"/> changes (meshes built or edited at run time); copies not drawn for a while
/// are freed, so replaced meshes do not pile up on the GPU.
/// </summary>
internal sealed class EngineMeshCache(Log log) : IDisposable
{
    private const long EvictAfterFrames = 120;
    private readonly Dictionary<Rendering.Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Rendering.Mesh> _stale = [];
    private readonly HashSet<Rendering.Mesh> _refused = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    private sealed class Entry(RlMesh gpu, int version)
    {
        public RlMesh Gpu { get; set; } = gpu;

        public int Version { get; set; } = version;

        public long LastUsed { get; set; }
    }

    public int Count => _entries.Count;

    /// <summary>The GPU copy of <paramref name="mesh"/>, or null when it has nothing to draw or cannot be drawn.</summary>
    public RlMesh? Get(Rendering.Mesh mesh)
    {
        if (_entries.TryGetValue(mesh, out var entry))
        {
            if (entry.Version != mesh.Version)
            {
                Raylib_cs.Raylib.UnloadMesh(entry.Gpu);
                _entries.Remove(mesh);
                return Add(mesh);
            }

            entry.LastUsed = _frame;
            return entry.Gpu;
        }

        return Add(mesh);
    }

    /// <summary>Ends a frame: frees copies not drawn for <see cref="EvictAfterFrames"/> frames.</summary>
    public void EndFrame()
    {
        _frame++;
        _stale.Clear();
        foreach (var (mesh, entry) in _entries)
        {
            if (_frame - entry.LastUsed > EvictAfterFrames)
            {
                _stale.Add(mesh);
            }
        }

        foreach (var mesh in _stale)
        {
            Raylib_cs.Raylib.UnloadMesh(_entries[mesh].Gpu);
            _entries.Remove(mesh);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Raylib_cs.Raylib.UnloadMesh(entry.Gpu);
        }

        _entries.Clear();
    }

    /// <summary>The engine mesh as 16-bit indexed triangles with normals; null when it cannot be drawn.</summary>
    internal static ShapeGeometry.Data? Convert(Rendering.Mesh mesh, out string? problem)
    {
        problem = null;
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        if (vertices.Length == 0 || triangles.Length < 3)
        {
            return null;
        }

        if (vertices.Length > ushort.MaxValue)
        {
            problem = $"mesh '{mesh.Name}' has {vertices.Length} vertices; at most {ushort.MaxValue} can be drawn";
            return null;
        }

        var count = triangles.Length - triangles.Length % 3;
        var indices = new ushort[count];
        for (var i = 0; i < count; i++)
        {
            var index = triangles[i];
            if ((uint)index >= (uint)vertices.Length)
            {
                problem = $"mesh '{mesh.Name}' triangle index {i} is {index}; expected 0 to {vertices.Length - 1}";
                return null;
            }

            indices[i] = (ushort)index;
        }

        var normals = mesh.Normals.Length == vertices.Length ? mesh.Normals : SmoothNormals(vertices, indices);
        return new ShapeGeometry.Data(vertices, normals, indices);
    }

    private static Vector3[] SmoothNormals(Vector3[] vertices, ushort[] indices)
    {
        var normals = new Vector3[vertices.Length];
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            var n = Vector3.Cross(vertices[indices[i + 1]] - vertices[indices[i]], vertices[indices[i + 2]] - vertices[indices[i]]);
            normals[indices[i]] += n;
            normals[indices[i + 1]] += n;
            normals[indices[i + 2]] += n;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }

        return normals;
    }

    private RlMesh? Add(Rendering.Mesh mesh)
    {
        var data = Convert(mesh, out var problem);
        if (data is null)
        {
            if (problem is not null && _refused.Add(mesh))
            {
                log.Warning(problem);
            }

            return null;
        }

        var gpu = GpuMeshCache.Upload(data.Value);
        _entries[mesh] = new Entry(gpu, mesh.Version) { LastUsed = _frame };
        return gpu;
    }
}
