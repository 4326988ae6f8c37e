using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.RegularExpressions;

namespace Orvo.Platform.Content;

/// <summary>
/// Reading of the small settings files in <c>content/config</c> into source-generated records. Every settings file
/// follows the same rules: comments and trailing commas allowed, member names matched exactly in camelCase,
/// unknown members ignored. Every fault is one <see cref="ContentException"/> naming the file, the JSON path and
/// what was expected there.
/// </summary>
public static partial class SettingsJson
{
    /// <summary>
    /// A fresh copy of the reading rules, for a settings <c>JsonSerializerContext</c> to be built on (a context owns
    /// the options it is given, so each assembly's context takes its own copy of the same rules).
    /// </summary>
    public static JsonSerializerOptions NewOptions() => new()
    {
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
    };

    /// <summary>
    /// Reads the file at <paramref name="path"/> as a <typeparamref name="T"/>; null when there is no such file.
    /// A value of the wrong kind throws a <see cref="ContentException"/> at its JSON path, with the problem
    /// <paramref name="expected"/> gives for that path's shape (array indices written <c>[]</c>, as in
    /// <c>$.developers[].name</c>); text that is not JSON, or whose root is not an object, is a problem at <c>$</c>.
    /// </summary>
    public static T? Read<T>(string path, JsonTypeInfo<T> type, Func<string, string> expected)
        where T : class
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            using var stream = File.OpenRead(path);
            return JsonSerializer.Deserialize(stream, type) ?? throw new ContentException(path, "$", "expected a JSON object, found null");
        }
        catch (JsonException e) when (e.InnerException is JsonException)
        {
            // The reader's own fault: the text is not JSON at all.
            throw new ContentException(path, "$", $"expected a JSON object ({e.Message})", e);
        }
        catch (JsonException e)
        {
            var at = e.Path is { Length: > 0 } where ? where : "$";
            throw new ContentException(path, at, at == "$" ? "expected a JSON object" : expected(Shape(at)), e);
        }
    }

    /// <summary>"$.developers[1].name" as "$.developers[].name": the field whatever the element.</summary>
    public static string Shape(string jsonPath) => IndexPattern().Replace(jsonPath, "[]");

    [GeneratedRegex(@"\[\d+\]")]
    private static partial Regex IndexPattern();
}
