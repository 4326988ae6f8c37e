using System.Text.Json;
using Orvo.Platform.Content;

namespace Orvo.Platform.Services;

/// <summary>Reading of the small settings files in <c>content/config</c>: comments and trailing commas allowed, one-line errors.</summary>
internal static class ConfigJson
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
}
