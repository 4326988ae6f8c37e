using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Orvo.Platform.Physics;

/// <summary>
/// A solver primitive and where it sits in its collider's frame (already scaled). <paramref name="FaceNormals"/>
/// names the directions across which a hull is thinnest (its faces), so its thickness is measured exactly.
/// </summary>
internal readonly record struct ShapePart(RigidBodyShape Shape, Vector3 Position, Quaternion Rotation, Vector3[]? FaceNormals = null);
