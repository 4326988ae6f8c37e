using System.Text.Json;
using System.Text.Json.Nodes;
using Orvo.Platform.Diagnostics;

namespace Orvo.Platform.Storage;

/// <summary>
/// The preferences store: ints, floats and strings by key. Writes go to memory at once; <see cref="Save"/> writes the
/// whole store atomically (temporary file, flushed to disk, renamed over the old one), so a crash at any moment
/// leaves either the old file or the new one. A file that cannot be read is moved aside and the store starts empty.
/// A key holds one type at a time: setting it as another type replaces it.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Log _log;

    private Preferences(string? path, Log log)
    {
        Path = path;
        _log = log;
    }

    /// <summary>The file this store saves to; null keeps it in memory only.</summary>
    public string? Path { get; }

    /// <summary>True when writes have not been saved yet.</summary>
    public bool IsDirty { get; private set; }

    public static Preferences InMemory(Log log) => new(null, log);

    /// <summary>Opens the store at <paramref name="path"/>; a damaged file is moved aside with one warning.</summary>
    public static Preferences Open(string path, Log log)
    {
        var prefs = new Preferences(System.IO.Path.GetFullPath(path), log);
        prefs.LoadFromDisk();
        return prefs;
    }

    /// <summary>The default file in the user's config folder.</summary>
    public static string DefaultPath(string appName) =>
        System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), appName, "prefs.json");

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        Remove(key);
        _ints[key] = value;
        IsDirty = true;
    }

    public void SetFloat(string key, float value)
    {
        Remove(key);
        _floats[key] = value;
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Remove(key);
        _strings[key] = value;
        IsDirty = true;
    }

    public void DeleteKey(string key)
    {
        if (Remove(key))
        {
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        IsDirty = true;
    }

    /// <summary>Writes the whole store to its file atomically. Does nothing for an in-memory store.</summary>
    public void Save()
    {
        if (Path is null)
        {
            IsDirty = false;
            return;
        }

        var directory = System.IO.Path.GetDirectoryName(Path)!;
        Directory.CreateDirectory(directory);
        var temp = Path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                WriteSection(writer, "ints", _ints, static (w, v) => w.WriteNumberValue(v));
                WriteSection(writer, "floats", _floats, static (w, v) => w.WriteNumberValue(v));
                WriteSection(writer, "strings", _strings, static (w, v) => w.WriteStringValue(v));
                writer.WriteEndObject();
            }

            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, Path, overwrite: true);
        IsDirty = false;
    }

    private static void WriteSection<T>(Utf8JsonWriter writer, string name, Dictionary<string, T> values, Action<Utf8JsonWriter, T> write)
    {
        writer.WriteStartObject(name);
        foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            writer.WritePropertyName(key);
            write(writer, value);
        }

        writer.WriteEndObject();
    }

    private bool Remove(string key) => _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);

    private void LoadFromDisk()
    {
        if (!File.Exists(Path))
        {
            return;
        }

        try
        {
            Parse(File.ReadAllBytes(Path!));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or InvalidDataException)
        {
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            var aside = $"{Path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
            File.Move(Path!, aside, overwrite: true);
            _log.Warning($"{Path}: the preferences file could not be read ({e.Message}); it was moved to {aside} and the game starts from defaults");
        }
    }

    private void Parse(byte[] bytes)
    {
        var root = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip })
            as JsonObject ?? throw new InvalidDataException("$: expected an object");
        foreach (var (section, node) in root)
        {
            if (node is not JsonObject entries)
            {
                throw new InvalidDataException($"$.{section}: expected an object");
            }

            foreach (var (key, value) in entries)
            {
                switch (section)
                {
                    case "ints":
                        _ints[key] = value?.GetValue<int>() ?? throw new InvalidDataException($"$.ints.{key}: expected an integer");
                        break;
                    case "floats":
                        _floats[key] = value?.GetValue<float>() ?? throw new InvalidDataException($"$.floats.{key}: expected a number");
                        break;
                    case "strings":
                        _strings[key] = value?.GetValue<string>() ?? throw new InvalidDataException($"$.strings.{key}: expected a string");
                        break;
                    default:
                        throw new InvalidDataException($"$.{section}: expected one of ints, floats, strings");
                }
            }
        }
    }
}
