using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.UI;

/// <summary>A drawn UI element (image or label). Only graphics with <see cref="RaycastTarget"/> set are hit by raycasts.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;

    public bool RaycastTarget = true;

    /// <summary>The element's rect transform; one is added when the object has none.</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? Owner.AddComponent<RectTransform>();

    protected override void OnCreate() => _ = RectTransform;
}
