namespace Orvo.Platform.UI;

/// <summary>A filled rectangle, optionally a named sprite, optionally with rounded corners.</summary>
public sealed class Image : Graphic
{
    /// <summary>Sprite name the renderer looks up; null draws a plain coloured rectangle.</summary>
    public string? Sprite;

    /// <summary>Corner radius in reference units; 0 for square corners.</summary>
    public float CornerRadius;
}
