/*
 * Blends a group's alpha from the value Begin captures after the delay to a fixed target; back
 * easing can overshoot 0..1.
 */
using Orvo.Platform.UI;

namespace Orvo.Platform.Tweening;

internal sealed class AlphaTween(CanvasGroup group, float to, float duration, float delay) : Tween(group, duration, delay)
{
    private float _from;

    private protected override void Begin() => _from = group.Alpha;

    private protected override void Apply(float t) => group.Alpha = _from + (to - _from) * Ease.Evaluate(t);

    private protected override bool TargetIsDestroyed() => group.IsDestroyed;
}
