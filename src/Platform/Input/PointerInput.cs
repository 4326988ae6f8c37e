using System.Numerics;

namespace Orvo.Platform.Input;

/// <summary>
/// The primary pointer (first finger or left mouse button) as seen during the current frame. Held is true on the
/// frame it went down and false on the frame it went up.
/// </summary>
public sealed class PointerInput
{
    private readonly IPointerSource _source;
    private PointerSample _current;

    internal PointerInput(IPointerSource source) => _source = source;

    public bool WentDown => _current.WentDown;

    public bool Held => _current.Held;

    public bool WentUp => _current.WentUp;

    /// <summary>Pointer position in pixels from the bottom-left corner, z always 0.</summary>
    public Vector3 Position => new(_current.Position, 0f);

    public IPointerSource Source => _source;

    internal void Sample(long frame) => _current = _source.Sample(frame);
}
