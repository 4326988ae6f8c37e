/*
 * Maps linear progress to eased progress in one stateless switch, shared by tweens and transform
 * tracks.
 */
namespace Orvo.Platform.Tweening;

/// <summary>Evaluates an <see cref="Ease"/> curve.</summary>
public static class EaseExtensions
{
    private const float BackOvershoot = 1.70158f;

    /// <summary>
    /// The eased progress for linear progress <paramref name="t"/>, which is clamped to 0..1. Every curve maps 0 to 0
    /// and 1 to 1; the back curves overshoot in between.
    /// </summary>
    public static float Evaluate(this Ease ease, float t)
    {
        // Without the clamp OutQuad would turn back past the end: 1.5 would give 0.75.
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                // The halves meet at t = 0.5, where both give 0.5.
                return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                {
                    var u = 1f - t;
                    return 1f - u * u * u;
                }

            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine:
                return 0.5f * (1f - MathF.Cos(MathF.PI * t));
            case Ease.InBack:
                // Negative until t passes about 0.63, so motion first backs away: t = 0.5 gives
                // about -0.088.
                return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.OutBack:
                {
                    var u = t - 1f;
                    // Mirrors InBack, with u running from -1 to 0: t = 0.5 gives about 1.088.
                    return 1f + u * u * ((BackOvershoot + 1f) * u + BackOvershoot);
                }

            default:
                // Linear lands here, as does any undefined enum value.
                return t;
        }
    }
}
