using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;

namespace Orvo.Platform.Services;

/// <summary>The value rules the settings files of <c>content/config</c> share, and their one-line wording.</summary>
internal static partial class ConfigJson
{
    /// <summary>The source-generated reader of every engine settings file, on the shared rules of <see cref="Content.SettingsJson"/>.</summary>
    public static ConfigJsonContext Context { get; } = new(Content.SettingsJson.NewOptions());

    /// <summary>What a number of seconds in a settings file must be.</summary>
    public const string ExpectedSeconds = "expected a number of seconds greater than 0 and at most 86400";

    /// <summary>What an integer field from <paramref name="min"/> to <paramref name="max"/> must be.</summary>
    public static string ExpectedInteger(int min, int max) => $"expected an integer from {min} to {max}";

    /// <summary><paramref name="value"/> when from <paramref name="min"/> to <paramref name="max"/>; otherwise one line naming the field.</summary>
    public static int Integer(string path, string jsonPath, int value, int min, int max) =>
        value >= min && value <= max ? value : throw new Content.ContentException(path, jsonPath, ExpectedInteger(min, max));

    /// <summary><paramref name="seconds"/> as a time span when more than 0 and at most a day; otherwise one line naming the field.</summary>
    public static TimeSpan Seconds(string path, string jsonPath, double seconds) =>
        double.IsFinite(seconds) && seconds > 0 && seconds <= 86_400 ? TimeSpan.FromSeconds(seconds) : throw new Content.ContentException(path, jsonPath, ExpectedSeconds);

    /// <summary>Whether <paramref name="text"/> is an absolute http or https URL, the only kind an upload target may have.</summary>
    public static bool TryHttpUrl(string text, [NotNullWhen(true)] out Uri? url) =>
        Uri.TryCreate(text, UriKind.Absolute, out url) && (url.Scheme == Uri.UriSchemeHttp || url.Scheme == Uri.UriSchemeHttps);

    /// <summary><paramref name="text"/> with any user and password of a URL in it cut out, for messages that quote a setting.</summary>
    public static string HideUserInfo(string text) => UserInfoPattern().Replace(text, "://…@");

    [GeneratedRegex("://[^/@]*@")]
    private static partial Regex UserInfoPattern();
}
