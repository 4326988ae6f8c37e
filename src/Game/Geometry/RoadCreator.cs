using System.Numerics;
using Brel.Presenter;
using Orvo.Platform.Content;
using Orvo.Platform.Physics;
using Orvo.Platform.Physics2D;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;

/// <summary>
/// Builds a road in the x-y plane from points added one at a time: each <see cref="Generate"/> smooths the points
/// into a Catmull-Rom curve and rebuilds a solid 0.2 thick, 2 deep along it; <see cref="ResetPoint"/> hands the
/// finished road to physics and starts afresh.
/// </summary>
public sealed class RoadCreator : Component
{
    public Material[] Materials = [];

    public Material? spawnMat;

    [Configured]
    private PhysicsMaterial? _physicsMat;

    public float Height = 0.2f;

    public float Width = 2.0f;

    private SceneObject? _mGeneratedObject;
    private MeshFilter? _mGeneratedMeshFilter;
    private MeshRenderer? _mGeneratedMeshRenderer;
    private Material? _mUseMaterial;
    private List<Vector3>? _mPoints;
    private float _mVisibleCameraWidthHalf;
    private Vector2[] array_polyColliderPaths = [];

    /// <summary>The road being built, or null between roads.</summary>
    public SceneObject? RoadObject => _mGeneratedObject is { IsDestroyed: false } road ? road : null;

    /// <summary>The 3D physics material given to the collider of each finished road.</summary>
    public PhysicsMaterial? PhysicsMat
    {
        get => _physicsMat;
        set => _physicsMat = value;
    }

    internal IReadOnlyList<Vector3>? Points => _mPoints;

    internal IReadOnlyList<Vector2> PolyColliderPaths => array_polyColliderPaths;

    /// <summary>
    /// Sets the trimming distance along z (taken as it is, not halved) and the material of the next road started.
    /// </summary>
    public void Setup(float visibleCameraWidth, int matrialType)
    {
        if ((uint)matrialType >= (uint)Materials.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(matrialType), matrialType, $"RoadCreator on '{Name}': Materials holds {Materials.Length} entries; expected an index from 0 to {Materials.Length - 1}");
        }

        _mVisibleCameraWidthHalf = visibleCameraWidth;
        _mUseMaterial = Materials[matrialType];
    }

    /// <summary>Starts a road when none is in progress (its first point is stored twice), collects new mesh vertices for the 2D outline, and appends the point.</summary>
    public void AddPoint(Vector3 point)
    {
        if (RoadObject is not null)
        {
            var vertices = _mGeneratedMeshFilter!.SharedMesh?.Vertices ?? [];
            if (vertices.Length > array_polyColliderPaths.Length)
            {
                // Entries taken earlier are kept as they were, even if the mesh has changed since.
                var old = array_polyColliderPaths.Length;
                Array.Resize(ref array_polyColliderPaths, vertices.Length);
                for (var k = old; k < vertices.Length; k++)
                {
                    array_polyColliderPaths[k] = new Vector2(vertices[k].X, vertices[k].Y);
                }
            }
        }
        else
        {
            _mGeneratedObject = Owner.Scene.CreateObject("DrawObject");
            _mGeneratedMeshFilter = _mGeneratedObject.AddComponent<MeshFilter>();
            _mGeneratedMeshRenderer = _mGeneratedObject.AddComponent<MeshRenderer>();
            _mGeneratedMeshRenderer.SharedMaterial = _mUseMaterial;
            _mGeneratedMeshRenderer.ShadowCastingMode = ShadowCastingMode.Off;
            _mPoints = [point];
        }

        _mPoints!.Add(point);
    }

    /// <summary>Drops the last point, never the only one.</summary>
    public void RemoveLastPoint()
    {
        if (_mPoints is { Count: >= 2 })
        {
            _mPoints.RemoveAt(_mPoints.Count - 1);
        }
    }

    /// <summary>Rebuilds the road mesh from the current points, after trimming those left far behind along z.</summary>
    public void Generate()
    {
        var points = _mPoints ?? throw new InvalidOperationException($"RoadCreator on '{Name}': Generate before any AddPoint; expected at least one AddPoint first");
        if (points.Count < 2)
        {
            return;
        }

        var last = points[^1];
        for (var i = points.Count - 2; i >= 0; i--)
        {
            if (points[i].Z < last.Z - _mVisibleCameraWidthHalf)
            {
                points.RemoveRange(0, i);
                break;
            }
        }

        GenerateInterpolatePoints([.. points], out var smoothed);
        var mesh = GenerateMeshFromReferencePointsService.Generate(smoothed, Width, Height);
        if (_mGeneratedMeshFilter is not null && RoadObject is not null)
        {
            _mGeneratedMeshFilter.SharedMesh = mesh;
            _mGeneratedMeshRenderer!.SharedMaterial = spawnMat;
        }
    }

    /// <summary>
    /// Finishes the road in progress: it gets a 2D collider of its side profile and a dynamic 2D body whose mass
    /// follows the collider's area, casts shadows, takes <see cref="spawnMat"/> and gets a 3D mesh collider from its
    /// mesh at its next start; then the builder starts afresh.
    /// </summary>
    /// <remarks>
    /// The 2D collider holds one outline per box of the finished mesh (its x-y profile), so it covers exactly what is
    /// drawn, folds and sharp bends included. An outline walked through the collected vertices would mix meshes
    /// from earlier rebuilds and cross itself; <see cref="GetPolygonColliderPath"/> still gives that walk.
    /// </remarks>
    public void ResetPoint()
    {
        if (RoadObject is { } road)
        {
            if (_mPoints is { Count: > 0 })
            {
                AddProfileCollider(road, _mGeneratedMeshFilter!.SharedMesh);
                _mGeneratedMeshRenderer!.SharedMaterial = spawnMat;
                _mGeneratedMeshRenderer.ShadowCastingMode = ShadowCastingMode.On;
                road.AddComponent<Auto3dMeshGenerator>().phyMat = _physicsMat;
            }

            _mGeneratedObject = null;
            _mGeneratedMeshFilter = null;
            _mGeneratedMeshRenderer = null;
            array_polyColliderPaths = [];
        }

        _mPoints?.Clear();
    }

    /// <summary>The smoothed centre line: the points themselves up to 2 of them, otherwise 5 curve points per point.</summary>
    public static void GenerateInterpolatePoints(Vector3[] points, out Vector3[] result) =>
        result = points.Length <= 2 ? points : InterpolateReferencePointsService.Interpolate(points, 5 * points.Length);

    /// <summary>Every fourth entry forwards from the first, then every fourth backwards from the last: the outline of a box chain's collected vertices.</summary>
    public static List<Vector2> GetPolygonColliderPath(Vector2[] vertices)
    {
        var path = new List<Vector2>(vertices.Length / 2 + 2);
        for (var i = 0; i < vertices.Length; i += 4)
        {
            path.Add(vertices[i]);
        }

        for (var i = vertices.Length - 1; i >= 0; i -= 4)
        {
            path.Add(vertices[i]);
        }

        return path;
    }

    /// <summary>
    /// The x-y outlines of a box chain's boxes (24 vertices each, see
    /// <see cref="GenerateMeshFromReferencePointsService.Generate"/>): the upper and lower edge of the section each
    /// box starts from and of the one it ends at.
    /// </summary>
    internal static IEnumerable<Vector2[]> BoxProfiles(Vector3[] vertices)
    {
        static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
        for (var b = 0; b + 24 <= vertices.Length; b += 24)
        {
            yield return [Xy(vertices[b + 3]), Xy(vertices[b]), Xy(vertices[b + 7]), Xy(vertices[b + 4])];
        }
    }

    private void AddProfileCollider(SceneObject road, Mesh? mesh)
    {
        var collider = road.AddComponent<PolygonCollider2D>();
        foreach (var quad in BoxProfiles(mesh?.Vertices ?? []))
        {
            // A box where the path turns back on itself is twisted (its far edge crosses its near one); its profile
            // is then the other order of the same four corners. A box of no length has none.
            _ = TrySetPath(collider, quad) || TrySetPath(collider, [quad[0], quad[1], quad[3], quad[2]]);
        }

        if (collider.PathCount == 0)
        {
            // A road of fewer than three points has no boxes, so nothing to collide with or to weigh.
            collider.Destroy();
            Engine.Log.Info($"RoadCreator on '{Name}': the finished road has no boxes; it gets no 2D collider or body");
            return;
        }

        road.AddComponent<RigidBody2D>();
    }

    private static bool TrySetPath(PolygonCollider2D collider, Vector2[] outline)
    {
        try
        {
            collider.SetPath(collider.PathCount, outline);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The same as <see cref="Utility.OptimizePointIndices"/>.</summary>
    public static Vector3[] OptimizePointIndices(Vector3[] points) => Utility.OptimizePointIndices(points);
}
