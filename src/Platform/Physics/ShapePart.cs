using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Orvo.Platform.Physics;

/// <summary>
/// A solver primitive and where it sits in its collider's frame (already scaled), with the radius of a ball that fits
/// inside it when the collider knows it better than the shape alone tells (NaN: measure the shape).
/// </summary>
internal readonly record struct ShapePart(RigidBodyShape Shape, Vector3 Position, Quaternion Rotation, float InnerRadius = float.NaN);
