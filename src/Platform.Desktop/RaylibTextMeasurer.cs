using Orvo.Platform.UI;

namespace Orvo.Platform.Desktop;

/// <summary>Label layout with the metrics of the fonts the window draws with.</summary>
internal sealed class RaylibTextMeasurer(FontSet fonts) : ITextMeasurer
{
    public float Advance(char c, float fontSize, bool bold) => fonts.Advance(c, fontSize) + (bold ? fontSize * 0.04f : 0f);

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
