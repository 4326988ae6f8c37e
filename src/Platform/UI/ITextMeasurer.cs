namespace Orvo.Platform.UI;

/// <summary>Font metrics for laying out label text, in screen pixels.</summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of <paramref name="c"/> at <paramref name="fontSize"/> pixels.</summary>
    float Advance(char c, float fontSize, bool bold);

    /// <summary>Distance between the tops of two lines at <paramref name="fontSize"/> pixels.</summary>
    float LineHeight(float fontSize);
}
