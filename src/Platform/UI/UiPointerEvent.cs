using System.Numerics;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.UI;

/// <summary>What a click handler is told. The event system reuses one instance; read it during the call only.</summary>
public sealed class UiPointerEvent
{
    internal UiPointerEvent()
    {
    }

    /// <summary>Screen position where the pointer went up, pixels from the bottom-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Screen position where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The topmost raycast target under the pointer when it went up (may be a child of the handler's object).</summary>
    public SceneObject? RaycastObject { get; internal set; }
}
