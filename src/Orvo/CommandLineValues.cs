using System.CommandLine;
using System.Globalization;
using System.Text;
using Orvo.Platform.Services;
using Orvo.Platform.Storage;

namespace Orvo.App;

/// <summary>
/// The game's options with their value checks. A bad value is one parse error naming the option and saying what was
/// expected (<c>--frames: expected a whole number of at least 0, found 'abc'</c>); the outside text it quotes is short
/// and escaped.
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

    /// <summary>A whole number of at least <paramref name="min"/>; null when the option is not given.</summary>
    public static Option<int?> WholeNumber(string name, string helpName, int min, string description) => new(name)
    {
        HelpName = helpName,
        Description = description,
        CustomParser = result =>
        {
            var text = result.Tokens[0].Value;
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min)
            {
                return value;
            }

            result.AddError($"{name}: expected a whole number of at least {min}, found '{Quote(text)}'");
            return null;
        },
    };

    /// <summary>A frame time in seconds, more than 0 and at most <see cref="MaxFrameSeconds"/>.</summary>
    public static Option<double?> FrameSeconds(string name, string helpName, string description) => new(name)
    {
        HelpName = helpName,
        Description = description,
        CustomParser = result =>
        {
            var text = result.Tokens[0].Value;
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value) && value > 0 && value <= MaxFrameSeconds)
            {
                return value;
            }

            result.AddError($"{name}: expected a finite number of seconds greater than 0 and at most {MaxFrameSeconds}, found '{Quote(text)}'");
            return null;
        },
    };

    /// <summary>A window size <c>WxH</c>, each side from <see cref="MinSide"/> to <see cref="MaxSide"/>.</summary>
    public static Option<(int Width, int Height)?> Size(string name, string description) => new(name)
    {
        HelpName = "WxH",
        Description = description,
        CustomParser = result =>
        {
            var text = result.Tokens[0].Value;
            var parts = text.Split('x', 'X');
            if (parts.Length == 2
                && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) && w is >= MinSide and <= MaxSide
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && h is >= MinSide and <= MaxSide)
            {
                return (w, h);
            }

            result.AddError($"{name}: expected WxH with whole numbers from {MinSide} to {MaxSide}, found '{Quote(text)}'");
            return null;
        },
    };

    /// <summary>One of <paramref name="allowed"/>, spelt exactly.</summary>
    public static Option<string?> OneOf(string name, string description, params string[] allowed)
    {
        var option = new Option<string?>(name) { HelpName = string.Join('|', allowed), Description = description };
        option.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<string?>() is { } text && !allowed.Contains(text, StringComparer.Ordinal))
            {
                result.AddError($"{name}: expected {string.Join(" or ", allowed)}, found '{Quote(text)}'");
            }
        });
        return option;
    }

    /// <summary>A file the game reads or replaces: it may be missing, but if it exists it must be a regular file.</summary>
    public static Option<string?> RegularFile(string name, string helpName, string description) =>
        PathOption(name, helpName, description, path => WhyNotRegularFile(path));

    /// <summary>A file the game reads: it must exist and be a regular file.</summary>
    public static Option<string?> ExistingFile(string name, string helpName, string description) =>
        PathOption(name, helpName, description, path => WhyNotRegularFile(path) ?? (File.Exists(path) ? null : $"no file at {Quote(path)}"));

    /// <summary>A PNG the window writes: a new or regular file, named <c>.png</c>, in a folder that exists.</summary>
    public static Option<string?> ScreenshotPath(string name, string description) =>
        PathOption(name, "PATH", description, path =>
        {
            if (WhyNotRegularFile(path) is { } why)
            {
                return why;
            }

            if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                return $"expected a path ending in .png, found '{Quote(path)}'";
            }

            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            return folder is null || !Directory.Exists(folder) ? $"the folder of {Quote(path)} does not exist" : null;
        });

    /// <summary>A deep link no longer than the inbox takes.</summary>
    public static Option<string?> DeepLink(string name, string description)
    {
        var option = new Option<string?>(name) { HelpName = "URL", Description = description };
        option.Validators.Add(result =>
        {
            var bytes = result.GetValueOrDefault<string?>() is { } link ? Encoding.UTF8.GetByteCount(link) : 0;
            if (bytes > DeepLinkInbox.MaxLinkBytes)
            {
                result.AddError($"{name}: expected a link of at most {DeepLinkInbox.MaxLinkBytes} bytes of UTF-8, found {bytes}");
            }
        });
        return option;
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

    private static Option<string?> PathOption(string name, string helpName, string description, Func<string, string?> whyNot)
    {
        var option = new Option<string?>(name) { HelpName = helpName, Description = description };
        option.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<string?>() is { } path && whyNot(path) is { } why)
            {
                result.AddError($"{name}: {why}");
            }
        });
        return option;
    }

    private static string? WhyNotRegularFile(string path)
    {
        if (path.Length == 0)
        {
            return "expected a file path, found an empty one";
        }

        if (Directory.Exists(path))
        {
            return $"{Quote(path)} is a folder, not a file";
        }

        return UnixFiles.WhyNotRegularFile(path) is { } why ? $"{Quote(path)} {why}" : null;
    }
}
