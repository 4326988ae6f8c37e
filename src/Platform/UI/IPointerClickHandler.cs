namespace Orvo.Platform.UI;

/// <summary>
/// A component that takes clicks. The event system delivers a click to every live handler on the nearest
/// object, from the topmost raycast target up through its ancestors, that has one, when the pointer went down
/// and up over that same object.
/// </summary>
public interface IPointerClickHandler
{
    void OnPointerClick(UiPointerEvent pointerEvent);
}
