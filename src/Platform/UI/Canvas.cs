using Orvo.Platform.Scenes;

namespace Orvo.Platform.UI;

/// <summary>
/// A screen-overlay canvas on a root object: its descendants are laid out in screen pixels (origin bottom-left,
/// y up). Sizes and positions of elements are in reference units, multiplied by <see cref="ScaleFactor"/>,
/// which follows the screen like a scale-with-screen-size scaler: with a reference resolution set, the factor is
/// 2 ^ lerp(log2(screenW / refW), log2(screenH / refH), <see cref="MatchWidthOrHeight"/>); without one it is 1.
/// Canvases with a higher <see cref="SortOrder"/> draw and hit on top; equal orders keep their enabling order.
/// A canvas placed below another is laid out on its own, over the whole screen.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder;

    /// <summary>Reference width in units; 0 or less means constant pixel size.</summary>
    public float ReferenceWidth;

    public float ReferenceHeight;

    /// <summary>0 follows the width, 1 the height, in between blends them.</summary>
    public float MatchWidthOrHeight;

    /// <summary>Pixels per reference unit, computed each layout pass.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The screen rectangle this canvas covers.</summary>
    public UiRect Rect { get; internal set; }

    /// <summary>The scale factor for a screen of <paramref name="screenWidth"/> by <paramref name="screenHeight"/> pixels.</summary>
    public static float ComputeScaleFactor(float screenWidth, float screenHeight, float referenceWidth, float referenceHeight, float matchWidthOrHeight)
    {
        if (referenceWidth <= 0f || referenceHeight <= 0f || screenWidth <= 0f || screenHeight <= 0f)
        {
            return 1f;
        }

        var logW = MathF.Log2(screenWidth / referenceWidth);
        var logH = MathF.Log2(screenHeight / referenceHeight);
        var match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    protected override void OnEnabled() => Engine.Ui.Register(this);

    protected override void OnDisabled() => Engine.Ui.Unregister(this);
}
