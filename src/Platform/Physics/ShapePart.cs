using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Orvo.Platform.Physics;

/// <summary>A solver primitive and where it sits in its collider's frame (already scaled).</summary>
internal readonly record struct ShapePart(RigidBodyShape Shape, Vector3 Position, Quaternion Rotation);
