namespace Orvo.Platform.UI;

/// <summary>A label's text placed in its rectangle: glyphs in text order (line breaks produce none).</summary>
public sealed class TextLayout
{
    internal readonly List<LaidOutGlyph> GlyphList = [];

    internal TextLayout()
    {
    }

    public IReadOnlyList<LaidOutGlyph> Glyphs => GlyphList;

    public int LineCount { get; internal set; }
}
