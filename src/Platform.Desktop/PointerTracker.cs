using System.Numerics;
using Orvo.Platform.Input;

namespace Orvo.Platform.Desktop;

/// <summary>
/// Turns the raw per-frame state of the left mouse button or first touch (down or not, window position) into the
/// engine's pointer sample: press and release edges, and the position in render pixels from the bottom-left.
/// </summary>
internal sealed class PointerTracker
{
    private bool _wasDown;
    private Vector2 _last;

    /// <summary>The sample for a frame in which the pointer was <paramref name="down"/> at <paramref name="window"/>.</summary>
    public PointerSample Update(bool down, Vector2 window, Letterbox letterbox)
    {
        var position = letterbox.WindowToRender(window);
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
        {
            position = _last;
        }

        var sample = new PointerSample(down && !_wasDown, down, !down && _wasDown, position);
        _wasDown = down;
        _last = position;
        return sample;
    }
}
