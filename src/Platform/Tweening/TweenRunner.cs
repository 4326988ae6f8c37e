using System.Numerics;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Scenes;
using Orvo.Platform.Time;
using Orvo.Platform.UI;

namespace Orvo.Platform.Tweening;

/// <summary>
/// Starts tweens and advances every running one once per frame, after the components' updates, on game time
/// (or real time for tweens set to unscaled time). Tweens created during the pass start advancing next frame.
/// Steady-state advancing does not allocate.
/// </summary>
public sealed class TweenRunner
{
    private readonly Clock _clock;
    private readonly Log _log;
    private readonly List<Tween> _tweens = [];

    internal TweenRunner(Clock clock, Log log)
    {
        _clock = clock;
        _log = log;
    }

    /// <summary>Tweens that are neither complete nor killed.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
            {
                if (t.IsActive)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Fades <paramref name="group"/>'s alpha to <paramref name="to"/> over <paramref name="duration"/> seconds after <paramref name="delay"/> seconds; the start value is taken when the delay ends.</summary>
    public Tween FadeAlpha(CanvasGroup group, float to, float duration, float delay = 0f, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(group);
        var tween = new AlphaTween(group, to, duration, delay);
        if (onComplete is not null)
        {
            tween.OnComplete(onComplete);
        }

        return Add(tween);
    }

    /// <summary>
    /// Scales <paramref name="transform"/> to <paramref name="to"/> over <paramref name="duration"/> seconds after
    /// <paramref name="delay"/> seconds; the start scale is taken when the delay ends. Its target is the transform.
    /// </summary>
    public Tween Scale(Transform transform, Vector3 to, float duration, float delay = 0f)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Add(new ScaleTween(transform, to, duration, delay));
    }

    /// <summary>Moves a UI element's anchored position to <paramref name="to"/> (reference units), like <see cref="Scale"/>; its target is the rect transform.</summary>
    public Tween MoveAnchored(UI.RectTransform rect, Vector2 to, float duration, float delay = 0f)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Add(new AnchoredMoveTween(rect, to, duration, delay));
    }

    /// <summary>
    /// Shakes <paramref name="transform"/>'s local rotation for <paramref name="duration"/> seconds by up to
    /// <paramref name="strength"/> degrees per axis, <paramref name="vibrato"/> swings per second,
    /// <paramref name="randomness"/> 0..180 (0 alternates evenly, 180 is fully random), shrinking towards the end
    /// with <paramref name="fadeOut"/>. The same <paramref name="seed"/> gives the same shake; at completion the
    /// rotation is back where it started (plus whatever else changed it meanwhile).
    /// </summary>
    public Tween ShakeRotation(Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true, int seed = 0)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Add(new RotationShakeTween(transform, duration, strength, vibrato, randomness, fadeOut, seed));
    }

    /// <summary>Stops every active tween of <paramref name="target"/>; with <paramref name="complete"/> each jumps to its end and completes first. Returns how many were stopped.</summary>
    public int Kill(object target, bool complete = false)
    {
        var n = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                n++;
            }
        }

        return n;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
        {
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    internal void Update()
    {
        var scaled = _clock.DeltaTime;
        var unscaled = _clock.UnscaledDeltaTime;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            try
            {
                t.Advance(t.UsesUnscaledTime ? unscaled : scaled);
            }
            catch (Exception e)
            {
                t.Kill();
                _log.Exception(e, $"tween of {t.Target}");
            }
        }

        _tweens.RemoveAll(static t => !t.IsActive);
    }

    private Tween Add(Tween tween)
    {
        _tweens.Add(tween);
        return tween;
    }
}
