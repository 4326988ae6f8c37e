using System.Numerics;
using Orvo.Platform.UI;
using Raylib_cs;

namespace Orvo.Platform.Desktop;

/// <summary>
/// The window's fonts: the measurer's Latin and Japanese TrueType files, rasterised at
/// <see cref="FontTextMeasurer.BakedSize"/> pixels. Each face bakes only the characters drawn with it and grows its
/// atlas as new ones appear (one reload per face per <see cref="Flush"/>). Every character is drawn with
/// the face the measurer measured it with, so drawn text matches its layout.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private readonly Face _latin;
    private readonly Face? _japanese;

    public FontSet(FontTextMeasurer measurer)
    {
        Measurer = measurer;
        _latin = new Face(measurer.Latin, Enumerable.Range(32, 95));
        _japanese = measurer.Japanese is { } japanese ? new Face(japanese, []) : null;
    }

    public FontTextMeasurer Measurer { get; }

    /// <summary>Makes sure every character of <paramref name="text"/> has its glyph baked in the face it is drawn with.</summary>
    public void Require(string text)
    {
        Want(text);
        Flush();
    }

    /// <summary>Notes the characters of <paramref name="text"/>; <see cref="Flush"/> bakes all that are new at once.</summary>
    public void Want(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            var (face, codepoint) = Measurer.FaceFor(rune.Value);
            FaceOf(face).Want(codepoint);
        }
    }

    public void Flush()
    {
        _latin.Reload();
        _japanese?.Reload();
    }

    /// <summary>The font and the character to draw for <paramref name="c"/>; call <see cref="Require"/> first.</summary>
    public (Font Font, int Codepoint) ForChar(char c)
    {
        var (face, codepoint) = Measurer.FaceFor(c);
        return (FaceOf(face).Font, codepoint);
    }

    /// <summary>Size of a Latin-only text (the overlay's), laid out by the native library.</summary>
    public Vector2 Measure(string text, float size)
    {
        Require(text);
        return Raylib.MeasureTextEx(_latin.Font, text, size, FontTextMeasurer.Spacing(size));
    }

    /// <summary>Draws a Latin-only text with its top-left corner at <paramref name="topLeft"/> (window pixels, y down).</summary>
    public void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color color) =>
        Raylib.DrawTextEx(_latin.Font, text, topLeft, size, FontTextMeasurer.Spacing(size), color);

    public void Dispose()
    {
        _latin.Dispose();
        _japanese?.Dispose();
    }

    private Face FaceOf(TrueTypeFont face) => _japanese is not null && ReferenceEquals(face, _japanese.File) ? _japanese : _latin;

    private sealed class Face(TrueTypeFont file, IEnumerable<int> initial) : IDisposable
    {
        private readonly HashSet<int> _glyphs = [.. initial, '?'];
        private bool _dirty = true;

        public TrueTypeFont File { get; } = file;

        public Font Font { get; private set; }

        public void Want(int codepoint) => _dirty |= _glyphs.Add(codepoint);

        public void Reload()
        {
            if (!_dirty)
            {
                return;
            }

            _dirty = false;
            if (Font.Texture.Id != 0)
            {
                Raylib.UnloadFont(Font);
            }

            int[] glyphs = [.. _glyphs];
            // Every character asked for is one the face maps (the measurer only sends those), so the loader bakes them all.
            var font = Raylib.LoadFontEx(File.Path, FontTextMeasurer.BakedSize, glyphs, glyphs.Length);

            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            Font = font;
        }

        public void Dispose()
        {
            if (Font.Texture.Id != 0)
            {
                Raylib.UnloadFont(Font);
            }
        }
    }
}
