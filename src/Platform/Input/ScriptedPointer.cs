using System.Numerics;

namespace Orvo.Platform.Input;

/// <summary>
/// A pointer driven by code: tests and headless runs call <see cref="Press"/>, <see cref="MoveTo"/> and
/// <see cref="Release"/> between frames; each takes effect on the next sampled frame.
/// </summary>
public sealed class ScriptedPointer : IPointerSource
{
    private bool _down;
    private bool _pressQueued;
    private bool _releaseQueued;
    private Vector2 _position;

    public bool IsDown => _down || _pressQueued;

    public void Press(Vector2 position)
    {
        _position = position;
        _pressQueued = true;
    }

    public void MoveTo(Vector2 position) => _position = position;

    public void Release() => _releaseQueued = true;

    public PointerSample Sample(long frame)
    {
        var wentDown = false;
        var wentUp = false;
        if (_pressQueued && !_down)
        {
            _down = true;
            wentDown = true;
        }

        _pressQueued = false;
        if (_releaseQueued && _down && !wentDown)
        {
            _down = false;
            wentUp = true;
            _releaseQueued = false;
        }

        return new PointerSample(wentDown, _down, wentUp, _position);
    }
}
