using System.Numerics;
using Orvo.Geometry;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Physics;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;

/// <summary>
/// The segment objects of drawn lines, made when the stage loads and reused: each holds its own 8-corner mesh
/// (rewritten in place for every use), renderer, filter and convex collider whose solver shape is built once. Idle
/// segments wait switched off under one inactive holder; a segment taken joins its line at the world origin, as a
/// new one would. When none is left a new one is made (as many as needed, with one log line), so a stroke is never
/// cut short; only that costs memory during play. Everything goes with the stage scene.
/// </summary>
internal sealed class LineSegmentPool
{
    private readonly Scene _scene;
    private readonly SceneObject _holder;
    private readonly List<SceneObject> _free;
    private readonly string _tag;
    private readonly int _layer;
    private readonly float _width;
    private readonly float _height;
    private bool _reportedEmpty;

    public LineSegmentPool(Transform owner, int size, string tag, int layer, float width, float height)
    {
        _scene = owner.Owner.Scene;
        _tag = tag;
        _layer = layer;
        _width = width;
        _height = height;
        _holder = _scene.CreateObject("LineSegments", owner, active: false);
        _free = new List<SceneObject>(size);
        for (var i = 0; i < size; i++)
        {
            _free.Add(Make());
        }
    }

    /// <summary>Idle segments ready for use.</summary>
    public int FreeCount => _free.Count;

    /// <summary>
    /// A segment from <paramref name="from"/> to <paramref name="to"/> as a child of <paramref name="line"/>, with the
    /// given materials; returns its corners (the mesh's own array).
    /// </summary>
    public Vector3[] Take(Transform line, Vector3 from, Vector3 to, Vector3 lastDirection, Material? material, PhysicsMaterial? physicsMaterial, Log log)
    {
        var segment = TakeFree(log);
        var mesh = segment.GetComponent<MeshFilter>()!.SharedMesh!;
        LineSegmentGeometry.WriteCorners(mesh.Vertices, from, to, lastDirection, _width, _height);
        mesh.RecalculateBounds();
        mesh.MarkChanged();
        segment.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        var collider = segment.GetComponent<MeshCollider>()!;
        if (!ReferenceEquals(collider.Material, physicsMaterial))
        {
            collider.Material = physicsMaterial;
        }

        // A new segment is made at the world origin and keeps that place as it joins the line.
        segment.Transform.SetParent(line, keepWorld: false);
        segment.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        return mesh.Vertices;
    }

    /// <summary>Takes the segments of <paramref name="line"/> back, switched off and ready for the next stroke.</summary>
    public void Return(SceneObject line)
    {
        var children = line.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var segment = children[i].Owner;
            if (segment.IsDestroyed || segment.GetComponent<MeshCollider>() is null)
            {
                continue;
            }

            segment.Transform.SetParent(_holder.Transform, keepWorld: false);
            segment.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            _free.Add(segment);
        }
    }

    private SceneObject TakeFree(Log log)
    {
        while (_free.Count > 0)
        {
            var segment = _free[^1];
            _free.RemoveAt(_free.Count - 1);
            if (!segment.IsDestroyed)
            {
                return segment;
            }
        }

        if (!_reportedEmpty)
        {
            _reportedEmpty = true;
            log.Info($"PhyscisLineCreater: all prepared line segments are in use; further segments are made as drawn");
        }

        return Make();
    }

    private SceneObject Make()
    {
        var segment = _scene.CreateObject("Mesh", _holder.Transform);
        segment.Tag = _tag;
        segment.Layer = _layer;

        // Any real box will do until the segment is first drawn: its collider's shape is built on it now.
        var mesh = new Mesh
        {
            Name = "Mesh",
            Vertices = LineSegmentGeometry.Corners(Vector3.Zero, Vector3.UnitX, Vector3.Zero, _width, _height),
            Triangles = LineSegmentGeometry.Triangles(),
            Normals = LineSegmentGeometry.Normals(),
        };
        mesh.RecalculateBounds();
        segment.AddComponent<MeshRenderer>();
        segment.AddComponent<MeshFilter>().SharedMesh = mesh;
        var collider = segment.AddComponent<MeshCollider>();
        collider.SharedMesh = mesh;
        collider.Convex = true;
        collider.PrepareShape();
        return segment;
    }
}
