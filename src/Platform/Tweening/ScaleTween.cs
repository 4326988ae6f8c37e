/*
 * Scales a transform to a fixed size, starting from its scale once the delay has passed.
 */
using System.Numerics;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Tweening;

internal sealed class ScaleTween(Transform transform, Vector3 to, float duration, float delay) : Tween(transform, duration, delay)
{
    private Vector3 _from;

    private protected override void Begin() => _from = transform.LocalScale;

    /// <summary>
    /// Blends from the captured start, not the current scale: 1 to 3 with linear ease gives 1.5 at
    /// t = 0.25.
    /// </summary>
    private protected override void Apply(float t) => transform.LocalScale = Vector3.Lerp(_from, to, Ease.Evaluate(t));

    /// <summary>
    /// Advance checks this first and, when true, kills the tween without completion callbacks.
    /// </summary>
    private protected override bool TargetIsDestroyed() => transform.Owner.IsDestroyed;
}
