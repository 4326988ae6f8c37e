namespace Orvo.Platform.Physics2D;

/// <summary>How a 2D body moves: by forces, by its transform, or not at all.</summary>
public enum RigidBodyType2D
{
    Dynamic,
    Kinematic,
    Static,
}
