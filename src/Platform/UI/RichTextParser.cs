/*
 * Turns a label's markup into the plain string and the lists of runs and links that Label lays out
 * and hit-tests. Parse scans left to right once, keeping open styles in counters and stacks, while
 * its local Flush turns the text gathered since the last flush into a run. Unquote and
 * TryParseColor decode tag values. Positions in runs and links index the plain string, not the
 * markup.
 */
using System.Globalization;
using Orvo.Platform.Rendering;

namespace Orvo.Platform.UI;

/// <summary>
/// Splits markup into plain text, style runs and links. Known tags: b, i, color=#rrggbb[aa], size=n,
/// link="id" (quotes optional), each closed by its own closing tag; unclosed ones run to the end. Anything else
/// that looks like a tag, and closing tags with nothing open, stay in the text as written.
/// </summary>
internal static class RichTextParser
{
    /// <summary>
    /// Refills both lists. Runs are non-empty, in order and without gaps, as Label.RunAt's forward
    /// search needs: "a&lt;b&gt;c&lt;/b&gt;" returns "ac" with runs (0, 1) plain and (1, 1) bold.
    /// </summary>
    public static string Parse(string markup, List<TextRun> runs, List<TextLink> links)
    {
        runs.Clear();
        links.Clear();
        var plain = new System.Text.StringBuilder(markup.Length);
        var bold = 0;
        var italic = 0;
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var openLinks = new Stack<(string Id, int Start)>();
        var runStart = 0;

        void Flush()
        {
            if (plain.Length > runStart)
            {
                // A link joins the list only when it closes, and one at most is open, so
                // links.Count is already the index it will get.
                runs.Add(new TextRun(
                    runStart,
                    plain.Length - runStart,
                    bold > 0,
                    italic > 0,
                    colors.Count > 0 ? colors.Peek() : null,
                    sizes.Count > 0 ? sizes.Peek() : 0f,
                    openLinks.Count > 0 ? links.Count : -1));
            }

            runStart = plain.Length;
        }

        var i = 0;
        while (i < markup.Length)
        {
            var c = markup[i];
            var close = c == '<' ? markup.IndexOf('>', i + 1) : -1;
            if (close < 0)
            {
                plain.Append(c);
                i++;
                continue;
            }

            var tag = markup.AsSpan(i + 1, close - i - 1);
            var handled = true;
            // Must run before the tag changes any style, or the text before it would take the new
            // style.
            Flush();
            if (tag is "b")
            {
                bold++;
            }
            else if (tag is "/b" && bold > 0)
            {
                bold--;
            }
            else if (tag is "i")
            {
                italic++;
            }
            else if (tag is "/i" && italic > 0)
            {
                italic--;
            }
            else if (tag.StartsWith("color=") && TryParseColor(Unquote(tag[6..]), out var color))
            {
                colors.Push(color);
            }
            else if (tag is "/color" && colors.Count > 0)
            {
                colors.Pop();
            }
            else if (tag.StartsWith("size=") && float.TryParse(Unquote(tag[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size > 0)
            {
                sizes.Push(size);
            }
            else if (tag is "/size" && sizes.Count > 0)
            {
                sizes.Pop();
            }
            else if (tag.StartsWith("link=") && openLinks.Count == 0)
            {
                // Records where the link starts in the plain text. A link tag inside an open link
                // stays as text, and the next closing tag ends the outer link.
                openLinks.Push((Unquote(tag[5..]).ToString(), plain.Length));
            }
            else if (tag is "/link" && openLinks.Count > 0)
            {
                var (id, start) = openLinks.Pop();
                links.Add(new TextLink(id, start, plain.Length - start));
            }
            else
            {
                handled = false;
            }

            if (handled)
            {
                i = close + 1;
            }
            else
            {
                // Copies only the '<' and rescans the rest, so "<<b>" yields a literal '<' and
                // then opens bold.
                plain.Append(c);
                i++;
            }
        }

        // Must precede adding the unclosed link, which would raise links.Count past that link's
        // index.
        Flush();
        if (openLinks.Count > 0)
        {
            var (id, start) = openLinks.Pop();
            links.Add(new TextLink(id, start, plain.Length - start));
        }

        return plain.ToString();
    }

    /// <summary>
    /// Strips one pair of matching quotes; a lone or mismatched quote stays in the value.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && value[0] is '"' or '\'' && value[^1] == value[0] ? value[1..^1] : value;

    private static bool TryParseColor(ReadOnlySpan<char> text, out Color color)
    {
        color = default;
        if (text.Length is not (7 or 9) || text[0] != '#' || !uint.TryParse(text[1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }

        if (text.Length == 7)
        {
            // Appends opaque alpha: #ff8000 becomes 0xFF8000FF, giving 1, about 0.5, 0 and 1.
            value = (value << 8) | 0xFF;
        }

        color = new Color(((value >> 24) & 0xFF) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
        return true;
    }
}
