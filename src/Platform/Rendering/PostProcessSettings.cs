namespace Orvo.Platform.Rendering;

/// <summary>
/// The full-screen image effects at full strength. <see cref="Neutral"/> leaves the picture untouched; the window
/// backend draws <see cref="Lerp"/> of neutral and a volume's settings by the volume's weight.
/// </summary>
/// <param name="Vignette">Darkening towards the corners, 0 (none) to 1 (corners nearly black).</param>
/// <param name="Saturation">Colour saturation; 1 keeps it, 0 is grey.</param>
/// <param name="Contrast">Contrast around mid grey; 1 keeps it.</param>
/// <param name="Tint">Multiplies every colour; white keeps it.</param>
/// <param name="GlowThreshold">Brightness (0..1) above which parts of the picture glow.</param>
/// <param name="GlowIntensity">Strength of the glow around bright parts; 0 is none.</param>
public readonly record struct PostProcessSettings(float Vignette, float Saturation, float Contrast, Color Tint, float GlowThreshold, float GlowIntensity)
{
    public static PostProcessSettings Neutral => new(0f, 1f, 1f, Color.White, 1f, 0f);

    /// <summary>A bright, warm, slightly punchy look with soft corners and a gentle glow.</summary>
    public static PostProcessSettings Warm => new(0.4f, 1.15f, 1.05f, new Color(1.03f, 1f, 0.95f), 0.78f, 0.7f);

    public static PostProcessSettings Lerp(PostProcessSettings a, PostProcessSettings b, float t) => new(
        a.Vignette + (b.Vignette - a.Vignette) * t,
        a.Saturation + (b.Saturation - a.Saturation) * t,
        a.Contrast + (b.Contrast - a.Contrast) * t,
        Color.Lerp(a.Tint, b.Tint, t),
        a.GlowThreshold + (b.GlowThreshold - a.GlowThreshold) * t,
        a.GlowIntensity + (b.GlowIntensity - a.GlowIntensity) * t);

    /// <summary>True when drawing these settings would change no pixel.</summary>
    public bool IsNeutral => Vignette <= 0f && Saturation == 1f && Contrast == 1f && Tint == Color.White && GlowIntensity <= 0f;
}
