using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Orvo.Platform.Physics;

/// <summary>
/// The convex hull of a small set of points, like the solver's point cloud, except that its points can be replaced
/// while the shape is off its body: a mesh collider whose mesh is rewritten in place keeps one shape for its life
/// instead of building a new one each time, so reused pieces (a drawn line's segments) cost no memory per use.
/// </summary>
internal sealed class PointHullShape : RigidBodyShape
{
    private JVector[] _points;
    private int _count;
    private JVector _center;

    public PointHullShape(int capacity) => _points = new JVector[Math.Max(4, capacity)];

    /// <summary>How many points the shape holds without growing.</summary>
    public int Capacity => _points.Length;

    /// <summary>Takes the scaled vertices as its points; the caller must take the shape off its body first.</summary>
    public void SetPoints(ReadOnlySpan<Vector3> vertices, Vector3 scale)
    {
        if (vertices.Length > _points.Length)
        {
            _points = new JVector[vertices.Length];
        }

        var sum = Vector3.Zero;
        for (var i = 0; i < vertices.Length; i++)
        {
            var p = vertices[i] * scale;
            _points[i] = p;
            sum += p;
        }

        _count = vertices.Length;
        _center = _count > 0 ? sum / _count : Vector3.Zero;
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        var best = 0;
        var bestDot = float.NegativeInfinity;
        for (var i = 0; i < _count; i++)
        {
            var dot = JVector.Dot(_points[i], direction);
            if (dot > bestDot)
            {
                bestDot = dot;
                best = i;
            }
        }

        result = _points[best];
    }

    public override void GetCenter(out JVector point) => point = _center;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var min = new JVector(float.PositiveInfinity);
        var max = new JVector(float.NegativeInfinity);
        for (var i = 0; i < _count; i++)
        {
            var p = JVector.Transform(_points[i], orientation);
            min = JVector.Min(min, p);
            max = JVector.Max(max, p);
        }

        box = new JBoundingBox(min + position, max + position);
    }
}
