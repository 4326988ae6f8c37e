using System.Numerics;
using Orvo.Platform.Rendering;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Orvo.Platform.Desktop;

/// <summary>
/// GPU copies of the primitive shapes, one per distinct kind and size. Sizes are rounded to a millimetre so an
/// animated size does not fill the cache with near-copies; the oldest entries go when it grows past its limit.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private const int Limit = 512;
    private readonly Dictionary<Key, RlMesh> _meshes = [];
    private readonly Queue<Key> _order = new();

    private readonly record struct Key(ShapeKind Kind, int A, int B, int C, int D);

    public int Count => _meshes.Count;

    public RlMesh Get(ShapeKind kind, Vector3 size, float radius, float height, float corner)
    {
        var key = kind switch
        {
            ShapeKind.Box => new Key(kind, Mm(size.X), Mm(size.Y), Mm(size.Z), Mm(corner)),
            ShapeKind.Plane => new Key(kind, Mm(size.X), 0, Mm(size.Z), 0),
            ShapeKind.Sphere => new Key(kind, Mm(radius), 0, 0, 0),
            _ => new Key(kind, Mm(radius), Mm(height), 0, 0),
        };
        if (_meshes.TryGetValue(key, out var mesh))
        {
            return mesh;
        }

        var data = kind switch
        {
            ShapeKind.Box => ShapeGeometry.RoundedBox(size, corner),
            ShapeKind.Plane => ShapeGeometry.Plane(size.X, size.Z),
            ShapeKind.Sphere => ShapeGeometry.Sphere(radius, Rings(radius), Slices(radius)),
            ShapeKind.Capsule => ShapeGeometry.Capsule(radius, height, Rings(radius), Slices(radius)),
            ShapeKind.Cylinder => ShapeGeometry.Cylinder(radius, height, Slices(radius)),
            _ => throw new InvalidOperationException($"unknown shape {kind}"),
        };
        mesh = Upload(data);
        _meshes[key] = mesh;
        _order.Enqueue(key);
        if (_order.Count > Limit && _meshes.Remove(_order.Dequeue(), out var old))
        {
            Raylib.UnloadMesh(old);
        }

        return mesh;
    }

    /// <summary>
    /// Segments round a shape of <paramref name="radius"/> world units: enough that a large disc (a 1 m rug seen
    /// across the screen) keeps a round edge, few for small parts.
    /// </summary>
    internal static int Slices(float radius) => Math.Clamp(24 + (int)(radius * 80f) / 4 * 4, 24, 120);

    private static int Rings(float radius) => Math.Clamp(Slices(radius) / 2, 14, 40);

    /// <summary>Copies positions, normals and indices into native memory and onto the GPU.</summary>
    public static RlMesh Upload(ShapeGeometry.Data data, bool dynamic = false)
    {
        var mesh = new RlMesh(data.Positions.Length, data.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        data.Positions.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        data.Normals.AsSpan().CopyTo(mesh.NormalsAs<Vector3>());
        data.Indices.AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, dynamic);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes.Values)
        {
            Raylib.UnloadMesh(mesh);
        }

        _meshes.Clear();
        _order.Clear();
    }

    private static int Mm(float value) => (int)MathF.Round(value * 1000f);
}
