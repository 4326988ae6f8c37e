using Orvo.Platform.Input;
using Raylib_cs;

namespace Orvo.Platform.Desktop;

/// <summary>
/// The window's pointer: the first touch when there is one, otherwise the left mouse button, mapped through the
/// current letterbox into render pixels from the bottom-left.
/// </summary>
internal sealed class RaylibPointer : IPointerSource
{
    private readonly PointerTracker _tracker = new();

    /// <summary>Where the picture sits in the window this frame; the host updates it before each frame.</summary>
    public Letterbox Letterbox { get; set; } = Letterbox.Fit(540, 960, 540, 960);

    public PointerSample Sample(long frame)
    {
        // Without a high-DPI framebuffer touch and mouse positions are both in window pixels.
        var touching = Raylib.GetTouchPointCount() > 0;
        var down = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        var position = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        return _tracker.Update(down, position, Letterbox);
    }
}
