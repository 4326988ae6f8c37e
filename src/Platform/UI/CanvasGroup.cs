using Orvo.Platform.Scenes;

namespace Orvo.Platform.UI;

/// <summary>
/// Alpha, raycast blocking and interactivity for an object and its descendants. Effective values combine down
/// the hierarchy: alphas multiply, the two switches AND, unless <see cref="IgnoreParentGroups"/> starts afresh.
/// A disabled group has no effect. Alpha 0 does not stop hits; <see cref="BlocksRaycasts"/> does.
/// </summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Opacity 0..1; values outside are clamped when combined.</summary>
    public float Alpha = 1f;

    /// <summary>False makes this subtree invisible to raycasts and clicks.</summary>
    public bool BlocksRaycasts = true;

    /// <summary>False makes the selectables of this subtree ignore clicks.</summary>
    public bool Interactable = true;

    public bool IgnoreParentGroups;
}
