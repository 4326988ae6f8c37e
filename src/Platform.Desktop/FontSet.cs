using System.Numerics;
using Orvo.Platform.Diagnostics;
using Raylib_cs;

namespace Orvo.Platform.Desktop;

/// <summary>
/// The fonts text is drawn with: a Latin TrueType font for Latin-script text and, where the system has one, a
/// Japanese font for anything else. Glyphs are rasterised once at <see cref="BaseSize"/> pixels; the Japanese font
/// grows its glyph set as new characters appear. Without a usable Japanese font such text falls back to the Latin
/// font (its missing glyphs show as '?') and one warning is logged.
/// </summary>
internal sealed class FontSet : IDisposable
{
    public const int BaseSize = 48;

    private readonly Log _log;
    private readonly string? _latinFile;
    private readonly string? _japaneseFile;
    private readonly HashSet<int> _japaneseGlyphs = [];
    private Font _latin;
    private Font _japanese;
    private bool _warned;

    public FontSet(Log log)
    {
        _log = log;
        _latinFile = FontFinder.Latin();
        _japaneseFile = FontFinder.Japanese();
        var latinGlyphs = Enumerable.Range(32, 95).Concat(Enumerable.Range(0xA0, 0x60)).Concat([0x2026, 0x2019, 0x201C, 0x201D, 0x2022]).ToArray();
        if (_latinFile is null)
        {
            _log.Warning("no TrueType font found through fontconfig (install fonts-dejavu-core); text uses the built-in bitmap font");
            _latin = Raylib.GetFontDefault();
        }
        else
        {
            _latin = Load(_latinFile, latinGlyphs);
        }
    }

    /// <summary>The font file used for Latin text, or null for the built-in one.</summary>
    public string? LatinFile => _latinFile;

    /// <summary>The font file used for Japanese text, or null when there is none.</summary>
    public string? JapaneseFile => _japaneseFile;

    /// <summary>The font to draw <paramref name="text"/> with, loading any glyphs it needs first.</summary>
    public Font For(string text)
    {
        if (!NeedsWideFont(text))
        {
            return _latin;
        }

        if (_japaneseFile is null)
        {
            if (!_warned)
            {
                _warned = true;
                _log.Warning("text outside the Latin font found but no Japanese TrueType font is installed (install fonts-vlgothic); it shows as '?'");
            }

            return _latin;
        }

        var added = false;
        foreach (var rune in text.EnumerateRunes())
        {
            added |= _japaneseGlyphs.Add(rune.Value);
        }

        if (added || _japanese.Texture.Id == 0)
        {
            // The wide font carries the Latin set too, so mixed text draws from one atlas.
            _japaneseGlyphs.UnionWith(Enumerable.Range(32, 95));
            if (_japanese.Texture.Id != 0)
            {
                Raylib.UnloadFont(_japanese);
            }

            _japanese = Load(_japaneseFile, [.. _japaneseGlyphs]);
        }

        return _japanese;
    }

    /// <summary>Makes sure every character of <paramref name="text"/> has a glyph loaded (one reload for all that are new).</summary>
    public void Require(string text) => For(text);

    /// <summary>The font one character is drawn and measured with.</summary>
    public Font ForChar(char c) => c >= 0x2E80 && _japaneseFile is not null && _japanese.Texture.Id != 0 ? _japanese : _latin;

    /// <summary>
    /// Horizontal advance of <paramref name="c"/> at <paramref name="size"/> pixels. A wide character whose glyph is
    /// not loaded yet counts as one em, the advance of full-width glyphs.
    /// </summary>
    public float Advance(char c, float size)
    {
        var font = ForChar(c);
        var wide = c >= 0x2E80;
        if (wide && (font.Texture.Id != _japanese.Texture.Id || !_japaneseGlyphs.Contains(c)))
        {
            return size;
        }

        var index = Raylib.GetGlyphIndex(font, c);
        var info = Raylib.GetGlyphInfo(font, c);
        var advance = info.AdvanceX != 0 ? info.AdvanceX : Raylib.GetGlyphAtlasRec(font, index).Width;
        return advance * size / font.BaseSize + Spacing(size);
    }

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(For(text), text, size, Spacing(size));

    /// <summary>Draws <paramref name="text"/> with its top-left corner at <paramref name="topLeft"/> (window pixels, y down).</summary>
    public void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color color) =>
        Raylib.DrawTextEx(For(text), text, topLeft, size, Spacing(size), color);

    public void Dispose()
    {
        if (_latinFile is not null)
        {
            Raylib.UnloadFont(_latin);
        }

        if (_japanese.Texture.Id != 0)
        {
            Raylib.UnloadFont(_japanese);
        }
    }

    internal static bool NeedsWideFont(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value >= 0x2E80)
            {
                return true;
            }
        }

        return false;
    }

    private static float Spacing(float size) => size / 48f;

    private Font Load(string file, int[] glyphs)
    {
        var font = Raylib.LoadFontEx(file, BaseSize, glyphs, glyphs.Length);

        // A file the loader cannot read comes back as the built-in font rather than failing.
        if (font.GlyphCount != glyphs.Length)
        {
            _log.Warning($"font {file} gave {font.GlyphCount} of {glyphs.Length} glyphs; some characters may show as '?'");
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }
}
