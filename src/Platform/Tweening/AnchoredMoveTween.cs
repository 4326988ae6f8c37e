/*
 * Moves a UI element to a fixed anchored position, starting from wherever it stands once the delay
 * has passed.
 */
using System.Numerics;
using Orvo.Platform.UI;

namespace Orvo.Platform.Tweening;

internal sealed class AnchoredMoveTween(RectTransform rect, Vector2 to, float duration, float delay) : Tween(rect, duration, delay)
{
    private Vector2 _from;

    private protected override void Begin() => _from = rect.AnchoredPosition;

    /// <summary>
    /// Writes an absolute position, so any change made elsewhere during the move is overwritten on
    /// the next frame.
    /// </summary>
    private protected override void Apply(float t) => rect.AnchoredPosition = Vector2.Lerp(_from, to, Ease.Evaluate(t));

    private protected override bool TargetIsDestroyed() => rect.IsDestroyed;
}
