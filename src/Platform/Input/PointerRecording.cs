using System.Globalization;
using System.Numerics;

namespace Orvo.Platform.Input;

/// <summary>
/// A pointer script: one line per frame on which the pointer was down or changed, as
/// <c>frame down held up x y</c> (flags 0/1, positions in pixels from the bottom-left). Frames not listed have the
/// pointer up and untouched. Lines starting with '#' are comments.
/// </summary>
public sealed class PointerRecording
{
    private readonly SortedDictionary<long, PointerSample> _frames = [];

    public int Count => _frames.Count;

    public void Add(long frame, PointerSample sample) => _frames[frame] = sample;

    public bool TryGet(long frame, out PointerSample sample) => _frames.TryGetValue(frame, out sample);

    /// <summary>Most characters of a bad line quoted in its error.</summary>
    public const int MaxQuotedChars = 40;

    /// <summary>
    /// Reads a script; a malformed line is reported with the file, the line number and a short, escaped part of the
    /// line. A path that is not a regular file (a FIFO, a device) is refused rather than read.
    /// </summary>
    public static PointerRecording Load(string path)
    {
        if (Storage.UnixFiles.WhyNotRegularFile(path) is { } why)
        {
            throw new FormatException($"{path}: the pointer script path {why}");
        }

        var recording = new PointerRecording();
        var lineNumber = 0;
        foreach (var line in File.ReadLines(path))
        {
            lineNumber++;
            var text = line.Trim();
            if (text.Length == 0 || text[0] == '#')
            {
                continue;
            }

            var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 6
                || !long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame)
                || !TryFlag(parts[1], out var down) || !TryFlag(parts[2], out var held) || !TryFlag(parts[3], out var up)
                || !float.TryParse(parts[4], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                || !float.TryParse(parts[5], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
            {
                throw new FormatException($"{path}: line {lineNumber}: expected 'frame down held up x y' with 0/1 flags, found '{Quote(text)}'");
            }

            recording.Add(frame, new PointerSample(down, held, up, new Vector2(x, y)));
        }

        return recording;
    }

    public void Save(string path)
    {
        using var writer = new StreamWriter(path);
        writer.WriteLine("# frame down held up x y");
        foreach (var (frame, s) in _frames)
        {
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame} {Flag(s.WentDown)} {Flag(s.Held)} {Flag(s.WentUp)} {s.Position.X:R} {s.Position.Y:R}"));
        }
    }

    /// <summary>Outside text on one line: control characters escaped, at most <see cref="MaxQuotedChars"/> characters of it.</summary>
    private static string Quote(string text)
    {
        var builder = new System.Text.StringBuilder();
        foreach (var c in text.Length > MaxQuotedChars ? text[..MaxQuotedChars] : text)
        {
            builder.Append(char.IsControl(c) || char.IsSurrogate(c) ? $"\\u{(int)c:x4}" : c.ToString());
        }

        return text.Length > MaxQuotedChars ? builder.Append($"... ({text.Length} characters)").ToString() : builder.ToString();
    }

    private static bool TryFlag(string text, out bool value)
    {
        value = text == "1";
        return text is "0" or "1";
    }

    private static int Flag(bool value) => value ? 1 : 0;
}
