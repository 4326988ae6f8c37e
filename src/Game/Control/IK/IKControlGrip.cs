using Orvo.Platform.Scenes;

namespace Orvo.IKController;

/// <summary>
/// A pick area for an anchor whose own collider is kept small so that it judges exactly where the limb is: a tap
/// that hits this object's collider takes <see cref="anchor"/> (its parent when not set) instead.
/// </summary>
public sealed class IKControlGrip : Component
{
    public Transform? anchor;

    /// <summary>The anchor a tap on this grip takes.</summary>
    public SceneObject? Anchor => (anchor ?? Transform.Parent)?.Owner;
}
