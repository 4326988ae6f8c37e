using System.Numerics;
using Orvo.Geometry;
using Orvo.Platform.Content;
using Orvo.Platform.Injection;
using Orvo.Platform.Physics;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;

/// <summary>
/// Turns finger samples over a drawing area into a solid bar: a chain of thin boxes under one rigid body, held
/// still while drawing and set free, moving only in the x-y plane and turning only about z, when the line ends.
/// </summary>
public sealed class PhyscisLineCreater : Component
{
    private const string LineTag = "Enemy";
    private const int LineLayer = 11;
    private const float RayLength = 500f;
    private const float SpawnDistance = 0.1f;

    /// <summary>
    /// Segments prepared at load. A stroke cannot be drawn over the line already there (a sample on the line hits the
    /// line, not the drawing area), so its longest line about covers the area: a 1.3 m by 1.0 m board holds some 93
    /// segments of 0.1 m by 0.14 m side by side, and steps that pass over earlier segments take a few more. Each
    /// prepared segment holds about 1.7 KB for as long as the stage is loaded.
    /// </summary>
    internal const int PreparedSegments = 128;

    [Inject]
    private readonly IDraw _draw = null!;

    [Configured]
    private Camera? _camera;

    [Configured]
    private Material? _lineMaterial;

    [Configured]
    private PhysicsMaterial? _physcisMaterial;

    [Configured]
    private string _drawAreaTagName = "";

    private readonly List<Vector2> _collisionPointsPathOutWard = new(PreparedSegments + 1);
    private readonly List<Vector2> _collisionPointsPathReturn = new(PreparedSegments + 1);
    private readonly List<SceneObject> _lines = [];
    private readonly List<SceneObject> _idleLines = [];
    private LineSegmentPool? _segments;
    private readonly float width = 0.25f;
    private readonly float height = 0.07f;
    private Vector3 _lastSpawnPosition;
    private Vector3 _lastDirection;
    private bool _writing;
    private SceneObject? _lineObject;
    private int _pointCount;

    public Material? LineMaterial
    {
        get => _lineMaterial;
        set => _lineMaterial = value;
    }

    public PhysicsMaterial? PhyscisMaterial
    {
        get => _physcisMaterial;
        set => _physcisMaterial = value;
    }

    /// <summary>The tag of the colliders a stroke may be drawn on.</summary>
    public string DrawAreaTagName
    {
        get => _drawAreaTagName;
        set => _drawAreaTagName = value;
    }

    /// <summary>The line in progress, or the last one drawn.</summary>
    public SceneObject? LineObject => _lineObject;

    internal bool Writing => _writing;

    internal int PointCount => _pointCount;

    internal Vector3 LastDirection => _lastDirection;

    internal IReadOnlyList<Vector2> CollisionPointsPathOutWard => _collisionPointsPathOutWard;

    internal IReadOnlyList<Vector2> CollisionPointsPathReturn => _collisionPointsPathReturn;

    /// <summary>One pointer sample in screen pixels: starts a line on the drawing area, or adds a segment once the finger is more than 0.1 from the last spawn point.</summary>
    public void DrawingLine(Vector3 inputPosition)
    {
        if (_camera is null)
        {
            return;
        }

        var cameraRay = _camera.ScreenPointToRay(inputPosition);
        if (!Engine.Physics.Raycast(new Ray(cameraRay.Origin, cameraRay.Direction), RayLength, out var hit))
        {
            return;
        }

        if (hit.Collider.Owner.Tag != _drawAreaTagName)
        {
            return;
        }

        var p = hit.Point - Vector3.UnitZ * width * 0.5f;
        if (!_writing)
        {
            _collisionPointsPathOutWard.Clear();
            _collisionPointsPathReturn.Clear();
            _writing = true;
            _lineObject = NewLine();
            _lines.Add(_lineObject);
            _lastSpawnPosition = p;
            _pointCount = 1;
        }
        else if (Vector3.Distance(_lastSpawnPosition, p) > SpawnDistance)
        {
            GenerateMesh(_lastSpawnPosition, p, _lastDirection);
            _lastDirection = p - _lastSpawnPosition;
            _lastSpawnPosition = p;
            _pointCount++;
        }
    }

    /// <summary>
    /// Ends the line in progress: it becomes a free body of mass (spawn points ÷ 25) without gravity, moving only in
    /// x-y and turning only about z, and the draw-finished signal goes out. Without a line in progress nothing happens.
    /// </summary>
    public void FinishDrawLine()
    {
        if (!_writing)
        {
            return;
        }

        if (_lineObject is { IsDestroyed: false } line && line.GetComponent<RigidBody>() is { } body)
        {
            body.IsKinematic = false;
            body.UseGravity = false;
            body.Mass = _pointCount / 25f;
            body.Constraints = RigidBodyConstraints.FreezePositionZ | RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationY;
            body.CollisionDetection = CollisionDetectionMode.ContinuousSpeculative;
        }

        _lastDirection = Vector3.Zero;
        _pointCount = 0;
        _writing = false;
        _draw.DrawFinish();
    }

    internal void GenerateMesh(Vector3 from, Vector3 to, Vector3 lastDirection)
    {
        _segments ??= new LineSegmentPool(Transform, 0, LineTag, LineLayer, width, height);
        var corners = _segments.Take(_lineObject!.Transform, from, to, lastDirection, _lineMaterial, _physcisMaterial, Engine.Log);

        if (VectorRules.Approximately(lastDirection, Vector3.Zero))
        {
            _collisionPointsPathOutWard.Add(new Vector2(corners[0].X, corners[0].Y));
            _collisionPointsPathReturn.Add(new Vector2(corners[1].X, corners[1].Y));
        }

        _collisionPointsPathOutWard.Add(new Vector2(corners[4].X, corners[4].Y));
        _collisionPointsPathReturn.Add(new Vector2(corners[5].X, corners[5].Y));
    }

    /// <summary>
    /// Takes every line drawn so far out of the scene, keeping their segments for the next strokes; a line in
    /// progress ends without the draw-finished signal. The game never calls it (drawn lines stay until the stage
    /// unloads); benchmarks and tests that draw again and again do.
    /// </summary>
    public void ClearLines()
    {
        foreach (var line in _lines)
        {
            if (!line.IsDestroyed && line.GetComponent<RigidBody>() is { } body)
            {
                // The emptied line waits, held still, for the next stroke: its solver body is kept, not made again.
                _segments?.Return(line);
                body.IsKinematic = true;
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                _idleLines.Add(line);
            }
        }

        _lines.Clear();
        _lineObject = null;
        _lastDirection = Vector3.Zero;
        _pointCount = 0;
        _writing = false;
        _collisionPointsPathOutWard.Clear();
        _collisionPointsPathReturn.Clear();
    }

    /// <summary>A line object at the world origin, unrotated, with a kinematic body as a new one has: an emptied one if there is one.</summary>
    private SceneObject NewLine()
    {
        while (_idleLines.Count > 0)
        {
            var idle = _idleLines[^1];
            _idleLines.RemoveAt(_idleLines.Count - 1);
            if (idle.IsDestroyed || idle.GetComponent<RigidBody>() is not { } body)
            {
                continue;
            }

            // Moved while kinematic and still without segments, it is carried to the origin by the next step and
            // pushes nothing on the way.
            idle.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            body.IsKinematic = true;
            body.UseGravity = true;
            body.Mass = 1f;
            body.Drag = 0f;
            body.AngularDrag = 0.05f;
            body.Constraints = RigidBodyConstraints.None;
            body.CollisionDetection = CollisionDetectionMode.Discrete;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            return idle;
        }

        var line = Owner.Scene.CreateObject("Line");
        line.Tag = LineTag;
        line.Layer = LineLayer;
        line.AddComponent<RigidBody>().IsKinematic = true;
        return line;
    }

    /// <summary>Idle prepared segments, for tests.</summary>
    internal int FreeSegments => _segments?.FreeCount ?? 0;

    internal Vector3[] GetVertices(Vector3 from, Vector3 to, Vector3 lastDirection) => LineSegmentGeometry.Corners(from, to, lastDirection, width, height);

    internal static int[] GetCubeTriangles() => LineSegmentGeometry.Triangles();

    internal static Vector3[] GetNormals() => LineSegmentGeometry.Normals();

    protected override void OnCreate()
    {
        Engine.Clock.TargetFrameRate = 60;
        _segments = new LineSegmentPool(Transform, PreparedSegments, LineTag, LineLayer, width, height);
        _camera = Camera.FindMain(Engine);
        if (_camera is null)
        {
            Engine.Log.Warning($"PhyscisLineCreater on '{Name}': the scene has no main camera; strokes cannot be drawn");
        }
    }
}
