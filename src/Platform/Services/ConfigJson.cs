using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.RegularExpressions;
using Orvo.Platform.Content;

namespace Orvo.Platform.Services;

/// <summary>Reading of the small settings files in <c>content/config</c>: comments and trailing commas allowed, one-line errors.</summary>
internal static partial class ConfigJson
{
    /// <summary>The file's root object; null when the file does not exist.</summary>
    public static JsonElement? ReadObject(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new ContentException(path, "$", "expected a JSON object");
            }

            return document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new ContentException(path, "$", $"expected a JSON object ({e.Message})", e);
        }
    }

    /// <summary>A string field; null when absent or null.</summary>
    public static string? OptionalString(string path, JsonElement obj, string name, string jsonPath)
    {
        if (!obj.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        return value.ValueKind == JsonValueKind.String ? value.GetString() : throw new ContentException(path, jsonPath, "expected a string");
    }

    /// <summary>An integer field from <paramref name="min"/> to <paramref name="max"/>; <paramref name="fallback"/> when absent.</summary>
    public static int Integer(string path, JsonElement obj, string name, int fallback, int min, int max)
    {
        if (!obj.TryGetProperty(name, out var value))
        {
            return fallback;
        }

        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var n) || n < min || n > max)
        {
            throw new ContentException(path, "$." + name, $"expected an integer from {min} to {max}");
        }

        return n;
    }

    /// <summary>A number of seconds, more than 0 and at most a day; <paramref name="fallback"/> when absent.</summary>
    public static TimeSpan Seconds(string path, JsonElement obj, string name, TimeSpan fallback)
    {
        if (!obj.TryGetProperty(name, out var value))
        {
            return fallback;
        }

        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var s) || !double.IsFinite(s) || s <= 0 || s > 86_400)
        {
            throw new ContentException(path, "$." + name, "expected a number of seconds greater than 0 and at most 86400");
        }

        return TimeSpan.FromSeconds(s);
    }

    /// <summary>Whether <paramref name="text"/> is an absolute http or https URL, the only kind an upload target may have.</summary>
    public static bool TryHttpUrl(string text, [NotNullWhen(true)] out Uri? url) =>
        Uri.TryCreate(text, UriKind.Absolute, out url) && (url.Scheme == Uri.UriSchemeHttp || url.Scheme == Uri.UriSchemeHttps);

    /// <summary><paramref name="text"/> with any user and password of a URL in it cut out, for messages that quote a setting.</summary>
    public static string HideUserInfo(string text) => UserInfoPattern().Replace(text, "://…@");

    [GeneratedRegex("://[^/@]*@")]
    private static partial Regex UserInfoPattern();
}
