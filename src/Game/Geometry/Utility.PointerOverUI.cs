using System.Numerics;
using Orvo.Platform;
using Orvo.Platform.UI;

public static partial class Utility
{
    /// <summary>True when a UI raycast at the current pointer position hits at least one UI element.</summary>
    public static bool IsPointerOverUIObject()
    {
        var pointer = Engine.Current.Pointer.Position;
        return IsPointerOverUIObject(new Vector2(pointer.X, pointer.Y));
    }

    /// <summary>True when a UI raycast at <paramref name="screenPosition"/> (pixels from the bottom-left) hits at least one UI element.</summary>
    public static bool IsPointerOverUIObject(Vector2 screenPosition)
    {
        var results = new List<UiRaycastResult>();
        Engine.Current.Ui.EventSystem.RaycastAll(screenPosition, results);
        return results.Count > 0;
    }
}
