using System.Numerics;
using Orvo.Platform.Rendering;

namespace Orvo.Platform.UI;

/// <summary>
/// Text in a rectangle: font size in reference units, alignment, colour, and (with <see cref="RichText"/>) the
/// markup tags b, i, color=#rrggbb, size=n and link="id". Lines wrap to the rectangle's width at spaces and,
/// in Japanese, between characters (see <see cref="LineBreaking"/>), and break at '\n'. Markup and layout are
/// recomputed only when the text, the rectangle, the size or the metrics change. <see cref="FindLinkAt"/> tells which link is under a screen point.
/// </summary>
public sealed class Label : Graphic
{
    public string Text = "";

    /// <summary>Font size in reference units (pixels at canvas scale 1).</summary>
    public float FontSize = 32f;

    public TextAlignment Alignment = TextAlignment.UpperLeft;

    public bool RichText = true;

    private readonly List<TextRun> _runs = [];
    private readonly List<TextLink> _links = [];
    private readonly TextLayout _layout = new();
    private readonly List<float> _advances = [];
    private readonly List<(int Start, int End, float Width, float Height)> _lines = [];
    private string? _parsedText;
    private bool _parsedRich;
    private string _plain = "";
    private LayoutKey _layoutKey;
    private PreferredKey _preferredKey;
    private float _preferredHeight;

    /// <summary>The text without markup.</summary>
    public string PlainText
    {
        get
        {
            EnsureParsed();
            return _plain;
        }
    }

    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureParsed();
            return _runs;
        }
    }

    public IReadOnlyList<TextLink> Links
    {
        get
        {
            EnsureParsed();
            return _links;
        }
    }

    /// <summary>
    /// Index into <see cref="Links"/> of the link whose glyphs cover <paramref name="screenPoint"/> (pixels from the
    /// bottom-left), or -1. Lays the UI out first so the answer matches the current rectangles.
    /// </summary>
    public int FindLinkAt(Vector2 screenPoint)
    {
        Engine.Ui.Layout();
        if (!RectTransform.Rect.Contains(screenPoint) || !RectTransform.ClipRect.Contains(screenPoint))
        {
            return -1;
        }

        foreach (var glyph in GetLayout().GlyphList)
        {
            if (glyph.Link >= 0 && glyph.Cell.Contains(screenPoint))
            {
                return glyph.Link;
            }
        }

        return -1;
    }

    /// <summary>The glyphs placed in the rectangle of the last layout pass, for drawing and hit tests.</summary>
    public TextLayout GetLayout()
    {
        EnsureParsed();
        var rt = RectTransform;
        var measurer = Engine.Ui.TextMeasurer;
        var key = new LayoutKey(_parsedText, _parsedRich, rt.Rect, rt.ScreenScale.Y, FontSize, Alignment, Color, measurer);
        if (key == _layoutKey && _layout.LineCount > 0)
        {
            return _layout;
        }

        _layoutKey = key;
        BuildLayout(rt.Rect, rt.ScreenScale.Y, measurer);
        return _layout;
    }

    private void EnsureParsed()
    {
        var text = Text ?? "";
        if (ReferenceEquals(text, _parsedText) && RichText == _parsedRich)
        {
            return;
        }

        _parsedText = text;
        _parsedRich = RichText;
        if (RichText)
        {
            _plain = RichTextParser.Parse(text, _runs, _links);
        }
        else
        {
            _plain = text;
            _runs.Clear();
            _links.Clear();
            if (text.Length > 0)
            {
                _runs.Add(new TextRun(0, text.Length, false, false, null, 0f, -1));
            }
        }
    }

    /// <summary>
    /// Height in pixels the text needs when its lines wrap at <paramref name="widthPixels"/>, with the current canvas
    /// scale and metrics (what a layout that fits its texts asks for).
    /// </summary>
    public float GetPreferredHeight(float widthPixels)
    {
        EnsureParsed();
        var scale = RectTransform.ScreenScale.Y;
        var key = new PreferredKey(_parsedText, _parsedRich, widthPixels, scale, FontSize, Engine.Ui.TextMeasurer);
        if (key == _preferredKey)
        {
            return _preferredHeight;
        }

        _preferredKey = key;
        Measure(scale, Engine.Ui.TextMeasurer);
        BreakLines(widthPixels, scale, Engine.Ui.TextMeasurer);
        var total = 0f;
        foreach (var line in _lines)
        {
            total += line.Height;
        }

        // The cached layout was made from other lines; make it again when next asked.
        _layoutKey = default;
        _preferredHeight = total;
        return total;
    }

    private void Measure(float scale, ITextMeasurer measurer)
    {
        _advances.Clear();
        var text = _plain;
        var runIndex = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var run = RunAt(i, ref runIndex);
            _advances.Add(text[i] == '\n' ? 0f : measurer.Advance(text[i], PixelSize(run, scale), run.Bold));
        }
    }

    // Greedy wrapping; each line is [start, end) without its break character. Lines break after a space (which is
    // dropped) and, in Japanese text, between any two characters unless the second is closing punctuation or the
    // first opens a bracket.
    private void BreakLines(float width, float scale, ITextMeasurer measurer)
    {
        var text = _plain;
        var lines = _lines;
        lines.Clear();
        var lineStart = 0;
        var x = 0f;
        var breakEnd = -1;
        var breakStart = -1;
        var runIndex = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                lines.Add(MakeLine(lineStart, i));
                lineStart = i + 1;
                x = 0f;
                breakEnd = -1;
                continue;
            }

            if (i > lineStart && LineBreaking.CanBreakBetween(text[i - 1], text[i]))
            {
                breakEnd = i;
                breakStart = i;
            }

            if (text[i] == ' ')
            {
                breakEnd = i;
                breakStart = i + 1;
            }

            if (x + _advances[i] > width && i > lineStart && breakEnd > lineStart && text[i] != ' ')
            {
                lines.Add(MakeLine(lineStart, breakEnd));
                lineStart = breakStart;
                x = 0f;
                for (var j = lineStart; j < i; j++)
                {
                    x += _advances[j];
                }

                breakEnd = -1;
            }

            x += _advances[i];
        }

        (int, int, float, float) MakeLine(int start, int end)
        {
            var lineWidth = 0f;
            var height = measurer.LineHeight(FontSize * scale);
            for (var j = start; j < end; j++)
            {
                lineWidth += _advances[j];
                height = Math.Max(height, measurer.LineHeight(PixelSize(RunAt(j, ref runIndex), scale)));
            }

            // Trailing spaces do not count towards alignment.
            for (var j = end - 1; j >= start && text[j] == ' '; j--)
            {
                lineWidth -= _advances[j];
            }

            return (start, end, lineWidth, height);
        }
    }

    private void BuildLayout(UiRect rect, float scale, ITextMeasurer measurer)
    {
        var glyphs = _layout.GlyphList;
        glyphs.Clear();
        var text = _plain;
        Measure(scale, measurer);
        BreakLines(rect.Width, scale, measurer);
        var lines = _lines;
        var runIndex = 0;

        var total = 0f;
        foreach (var line in lines)
        {
            total += line.Height;
        }

        var column = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        var top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + (rect.Height + total) / 2f,
            _ => rect.Y + total,
        };
        runIndex = 0;
        foreach (var line in lines)
        {
            var left = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - line.Width) / 2f,
                _ => rect.XMax - line.Width,
            };
            var bottom = top - line.Height;
            for (var j = line.Start; j < line.End; j++)
            {
                var run = RunAt(j, ref runIndex);
                glyphs.Add(new LaidOutGlyph(text[j], j, new UiRect(left, bottom, _advances[j], line.Height), PixelSize(run, scale), run.Bold, run.Italic, run.Color ?? Color, run.Link));
                left += _advances[j];
            }

            top = bottom;
        }

        _layout.LineCount = lines.Count;
    }

    private float PixelSize(TextRun run, float scale) => (run.Size > 0f ? run.Size : FontSize) * scale;

    private TextRun RunAt(int index, ref int hint)
    {
        if (hint >= _runs.Count || index < _runs[hint].Start)
        {
            hint = 0;
        }

        while (hint < _runs.Count && index >= _runs[hint].Start + _runs[hint].Length)
        {
            hint++;
        }

        return hint < _runs.Count ? _runs[hint] : new TextRun(index, 1, false, false, null, 0f, -1);
    }

    private readonly record struct PreferredKey(string? Text, bool Rich, float Width, float Scale, float FontSize, ITextMeasurer? Measurer);

    private readonly record struct LayoutKey(string? Text, bool Rich, UiRect Rect, float Scale, float FontSize, TextAlignment Alignment, Color Color, ITextMeasurer? Measurer);
}
