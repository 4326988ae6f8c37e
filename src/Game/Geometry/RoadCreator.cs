using System.Numerics;
using Brel.Presenter;
using Orvo.Platform.Content;
using Orvo.Platform.Physics;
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
    /// Finishes the road in progress: it casts shadows, takes <see cref="spawnMat"/> and gets a 3D mesh collider from
    /// its mesh at its next start; then the builder starts afresh. The 2D outline collider and 2D body of a finished
    /// road are not added yet: the engine has no 2D collider components so far. The outline is kept in
    /// <see cref="LastColliderPath"/>.
    /// </summary>
    public void ResetPoint()
    {
        if (RoadObject is { } road)
        {
            if (_mPoints is { Count: > 0 })
            {
                LastColliderPath = GetPolygonColliderPath(array_polyColliderPaths);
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

    /// <summary>The 2D outline of the last finished road, for its 2D collider.</summary>
    public IReadOnlyList<Vector2> LastColliderPath { get; private set; } = [];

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

    /// <summary>The same as <see cref="Utility.OptimizePointIndices"/>.</summary>
    public static Vector3[] OptimizePointIndices(Vector3[] points) => Utility.OptimizePointIndices(points);
}
