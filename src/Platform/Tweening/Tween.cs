using Orvo.Platform.Scenes;

namespace Orvo.Platform.Tweening;

/// <summary>
/// A running tween, returned by <see cref="TweenRunner"/>. It waits <see cref="Delay"/> seconds, then changes its
/// target over <see cref="Duration"/> seconds; at the end it applies the final value and calls its completion
/// callbacks. A killed tween stops where it is and calls nothing.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;
    private float _elapsed;
    private bool _started;

    private protected Tween(object target, float duration, float delay)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
        Delay = Math.Max(0f, delay);
    }

    /// <summary>What the tween changes; <see cref="TweenRunner.Kill"/> finds tweens by it.</summary>
    public object Target { get; }

    public float Duration { get; }

    public float Delay { get; }

    /// <summary>The curve applied to time; <see cref="Ease.OutQuad"/> unless set.</summary>
    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>True when the tween runs on real time, unaffected by the time scale.</summary>
    public bool UsesUnscaledTime { get; private set; }

    /// <summary>Seconds since the tween was created, delay included.</summary>
    public float Elapsed => _elapsed;

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>Neither complete nor killed.</summary>
    public bool IsActive => !IsComplete && !IsKilled;

    /// <summary>Adds a callback run once when the tween completes (not when it is killed without completing).</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetUnscaledTime(bool unscaled = true)
    {
        UsesUnscaledTime = unscaled;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the end and runs its completion callbacks.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            if (!_started)
            {
                Begin();
                _started = true;
            }

            Finish();
        }
        else
        {
            IsKilled = true;
        }
    }

    /// <summary>Captures start values when the delay has passed.</summary>
    private protected abstract void Begin();

    /// <summary>Applies linear progress <paramref name="t"/> in 0..1.</summary>
    private protected abstract void Apply(float t);

    /// <summary>True when the target is gone, so the tween ends without touching it.</summary>
    private protected abstract bool TargetIsDestroyed();

    internal void Advance(float deltaTime)
    {
        if (!IsActive)
        {
            return;
        }

        if (TargetIsDestroyed())
        {
            IsKilled = true;
            return;
        }

        _elapsed += deltaTime;
        if (_elapsed < Delay)
        {
            return;
        }

        if (!_started)
        {
            Begin();
            _started = true;
        }

        var run = _elapsed - Delay;
        if (run >= Duration)
        {
            Finish();
        }
        else
        {
            Apply(run / Duration);
        }
    }

    internal static bool IsDestroyed(object target) => target switch
    {
        Component c => c.IsDestroyed,
        Transform t => t.Owner.IsDestroyed,
        _ => false,
    };

    private void Finish()
    {
        Apply(1f);
        IsComplete = true;
        var callback = _onComplete;
        _onComplete = null;
        callback?.Invoke();
    }
}
