using Orvo.Platform.Scenes;

namespace Orvo.Platform.Physics;

/// <summary>Base of every 3D collider. A trigger reports overlaps instead of colliding.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
