using Orvo.Platform.Scenes;

namespace Orvo.Platform.UI;

/// <summary>Base of the controls that take clicks: button, toggle, input field.</summary>
public abstract class Selectable : Component
{
    /// <summary>False makes the control ignore clicks (it still blocks the ones under it).</summary>
    public bool Interactable = true;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? Owner.AddComponent<RectTransform>();

    /// <summary>Interactable, live, and not inside a non-interactable canvas group.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && RectTransform.EffectiveInteractable;

    protected override void OnCreate() => _ = RectTransform;
}
