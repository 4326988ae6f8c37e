using Orvo.Platform.Scenes;

namespace Orvo.Platform.UI;

/// <summary>One raycast target under a screen point; <see cref="Order"/> 0 is the topmost.</summary>
public readonly record struct UiRaycastResult(Graphic Graphic, RectTransform RectTransform, Canvas Canvas, int Order)
{
    public SceneObject Object => Graphic.Owner;
}
