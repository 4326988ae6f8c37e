namespace Orvo.Platform.UI;

/// <summary>A filled rectangle, optionally a named sprite, optionally with rounded corners, or only its outline.</summary>
public sealed class Image : Graphic
{
    /// <summary>Sprite name the renderer looks up; null draws a plain coloured rectangle.</summary>
    public string? Sprite;

    /// <summary>Corner radius in reference units; 0 for square corners.</summary>
    public float CornerRadius;

    /// <summary>
    /// Width of the outline in reference units when only the outline is drawn (a ring, for a fully rounded
    /// square); 0 fills the shape. Hits still cover the whole rectangle.
    /// </summary>
    public float RingWidth;
}
