using System.Globalization;
using System.Text;
using Orvo.Platform.Services;
using Orvo.Platform.Storage;

namespace Orvo.App;

/// <summary>
/// Reads the values of the game's options. Each reader returns null and sets <c>error</c> to one line that names the
/// option and says what was expected; the outside text it quotes is short and escaped.
/// </summary>
internal static class CommandLineValues
{
    /// <summary>The largest window or screen side accepted; the window is further fitted to its monitor.</summary>
    public const int MaxSide = 8192;

    /// <summary>The smallest side: the window's minimum size in the other direction.</summary>
    public const int MinSide = 64;

    /// <summary>The longest frame time accepted, in seconds.</summary>
    public const double MaxFrameSeconds = 10;

    private const int MaxQuoted = 40;

    public static int? Integer(string option, string? text, int min, ref string? error)
    {
        if (text is null || error is not null)
        {
            return null;
        }

        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min)
        {
            return value;
        }

        error = $"{option}: expected a whole number of at least {min}, found '{Quote(text)}'";
        return null;
    }

    public static double? FrameSeconds(string option, string? text, ref string? error)
    {
        if (text is null || error is not null)
        {
            return null;
        }

        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value) && value > 0 && value <= MaxFrameSeconds)
        {
            return value;
        }

        error = $"{option}: expected a finite number of seconds greater than 0 and at most {MaxFrameSeconds}, found '{Quote(text)}'";
        return null;
    }

    public static (int Width, int Height) Size(string option, string? text, ref string? error)
    {
        if (text is null || error is not null)
        {
            return (540, 960);
        }

        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) && w is >= MinSide and <= MaxSide
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && h is >= MinSide and <= MaxSide)
        {
            return (w, h);
        }

        error = $"{option}: expected WxH with whole numbers from {MinSide} to {MaxSide}, found '{Quote(text)}'";
        return (540, 960);
    }

    /// <summary>A file the game reads or replaces: it may be missing, but if it exists it must be a regular file.</summary>
    public static void RegularFile(string option, string? path, ref string? error)
    {
        if (path is null || error is not null)
        {
            return;
        }

        if (path.Length == 0)
        {
            error = $"{option}: expected a file path, found an empty one";
        }
        else if (Directory.Exists(path))
        {
            error = $"{option}: {Quote(path)} is a folder, not a file";
        }
        else if (UnixFiles.WhyNotRegularFile(path) is { } why)
        {
            error = $"{option}: {Quote(path)} {why}";
        }
    }

    /// <summary>A file the game reads: it must exist and be a regular file.</summary>
    public static void ExistingFile(string option, string? path, ref string? error)
    {
        RegularFile(option, path, ref error);
        if (path is not null && error is null && !File.Exists(path))
        {
            error = $"{option}: no file at {Quote(path)}";
        }
    }

    /// <summary>A PNG the window writes: a new or regular file in a folder that exists.</summary>
    public static void ScreenshotPath(string option, string? path, ref string? error)
    {
        RegularFile(option, path, ref error);
        if (path is null || error is not null)
        {
            return;
        }

        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            error = $"{option}: expected a path ending in .png, found '{Quote(path)}'";
        }
        else if (folder is null || !Directory.Exists(folder))
        {
            error = $"{option}: the folder of {Quote(path)} does not exist";
        }
    }

    public static void DeepLink(string option, string? link, ref string? error)
    {
        if (link is null || error is not null)
        {
            return;
        }

        var bytes = Encoding.UTF8.GetByteCount(link);
        if (bytes > DeepLinkInbox.MaxLinkBytes)
        {
            error = $"{option}: expected a link of at most {DeepLinkInbox.MaxLinkBytes} bytes of UTF-8, found {bytes}";
        }
    }

    /// <summary>Outside text on one line: control characters escaped, at most <paramref name="max"/> characters of it.</summary>
    public static string Quote(string text, int max = MaxQuoted)
    {
        var builder = new StringBuilder();
        foreach (var c in text.Length > max ? text[..max] : text)
        {
            builder.Append(char.IsControl(c) || char.IsSurrogate(c) ? $"\\u{(int)c:x4}" : c.ToString());
        }

        return text.Length > max ? builder.Append($"... ({text.Length} characters)").ToString() : builder.ToString();
    }
}
