using System.Text.Json;

namespace Orvo.Platform.Content;

/// <summary>
/// Settings from <c>config/*.json</c>, read by file name and a dotted path (<c>"hosts[0]"</c>, <c>"gate.enabled"</c>,
/// or the same with a leading <c>$.</c>). A value that is there but of the wrong type is always an error.
/// </summary>
public sealed class ContentConfig
{
    private static readonly JsonSerializerOptions s_options = new() { AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip };

    private readonly ContentFiles _files;

    internal ContentConfig(ContentFiles files) => _files = files;

    public bool Contains(string file) => _files.Exists(ContentFolder.ConfigFolder, Strip(file));

    /// <summary>The element at <paramref name="path"/> in <paramref name="file"/>; false when the file or the path is absent.</summary>
    public bool TryGetElement(string file, string path, out JsonElement element)
    {
        element = default;
        return Contains(file) && TryWalk(_files.Read(ContentFolder.ConfigFolder, Strip(file)), path, out element);
    }

    /// <summary>The value at <paramref name="path"/>; false when absent. Throws a <see cref="ContentException"/> when present but not a <typeparamref name="T"/>.</summary>
    public bool TryGet<T>(string file, string path, out T value)
    {
        value = default!;
        if (!TryGetElement(file, path, out var element))
        {
            return false;
        }

        value = Convert<T>(file, path, element);
        return true;
    }

    /// <summary>The value at <paramref name="path"/>; throws a <see cref="ContentException"/> when absent or not a <typeparamref name="T"/>.</summary>
    public T Get<T>(string file, string path)
    {
        if (!Contains(file))
        {
            throw new ContentException(FileName(file), "$", "no such file");
        }

        if (!TryGetElement(file, path, out var element))
        {
            throw new ContentException(FileName(file), JsonPath(path), $"expected a {typeof(T).Name} here, found nothing");
        }

        return Convert<T>(file, path, element);
    }

    public T GetOrDefault<T>(string file, string path, T fallback) => TryGet<T>(file, path, out var value) ? value : fallback;

    private static T Convert<T>(string file, string path, JsonElement element)
    {
        try
        {
            var value = element.Deserialize<T>(s_options);
            if (value is null && default(T) is not null)
            {
                throw new JsonException();
            }

            return value!;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException)
        {
            throw new ContentException(FileName(file), JsonPath(path), $"expected a {Describe(typeof(T))}, found {ValueCompiler.Found(element)}");
        }
    }

    private static string Describe(Type type) =>
        type == typeof(string) ? "string" : type == typeof(bool) ? "true or false" : type.IsPrimitive ? $"number ({type.Name})" : type.Name;

    private static bool TryWalk(JsonElement root, string path, out JsonElement element)
    {
        element = root;
        var rest = path.StartsWith('$') ? path[1..] : path;
        foreach (var raw in rest.Split('.', StringSplitOptions.RemoveEmptyEntries))
        {
            var part = raw;
            var bracket = part.IndexOf('[', StringComparison.Ordinal);
            var name = bracket < 0 ? part : part[..bracket];
            if (name.Length > 0 && (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty(name, out element)))
            {
                return false;
            }

            while (bracket >= 0)
            {
                var close = part.IndexOf(']', bracket);
                if (close < 0 || !int.TryParse(part.AsSpan(bracket + 1, close - bracket - 1), out var index) ||
                    element.ValueKind != JsonValueKind.Array || index < 0 || index >= element.GetArrayLength())
                {
                    return false;
                }

                element = element[index];
                part = part[(close + 1)..];
                bracket = part.IndexOf('[', StringComparison.Ordinal);
            }
        }

        return true;
    }

    private static string Strip(string file) => file.EndsWith(".json", StringComparison.Ordinal) ? file[..^5] : file;

    private static string FileName(string file) => ContentFolder.RelativePath(ContentFolder.ConfigFolder, Strip(file));

    private static string JsonPath(string path) => path.StartsWith('$') ? path : "$." + path;
}
