using Orvo.Platform.Scenes;

namespace Orvo.Platform.Time;

/// <summary>
/// Stops game time while its object is active (a settings panel over the stage): timelines, timers, physics and
/// animation stand still from the frame it opens and go on from where they were on the frame it closes.
/// </summary>
public sealed class PauseWhileActive : Component
{
    private bool _holding;

    protected override void OnEnabled()
    {
        if (!_holding)
        {
            _holding = true;
            Engine.Clock.HoldPause();
        }
    }

    protected override void OnDisabled() => Release();

    protected override void OnDestroyed() => Release();

    private void Release()
    {
        if (_holding)
        {
            _holding = false;
            Engine.Clock.ReleasePause();
        }
    }
}
