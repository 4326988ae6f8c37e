namespace Orvo.Platform.Tweening;

/// <summary>Easing curves shared by tweens, timelines and UI clips; evaluate with <see cref="EaseExtensions.Evaluate"/>.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    InBack,
    OutBack,
}
