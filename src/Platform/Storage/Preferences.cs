using System.Text.Json;
using Orvo.Platform.Diagnostics;

namespace Orvo.Platform.Storage;

/// <summary>
/// The preferences store: ints, floats and strings by key. Writes go to memory at once; <see cref="Save"/> writes the
/// whole store atomically (a new temporary file beside it, flushed to disk, renamed over the old one, the folder
/// flushed), so a crash at any moment leaves either the old file or the new one. A save merges with the file on
/// disk: keys this store did not change since its last save take the file's values, so two processes sharing the
/// file do not wipe each other's keys. A file that cannot be read as valid values is moved aside with one warning
/// and the store starts empty; a save that fails keeps the last good file, warns once and is tried again at the next
/// save. A key holds one type at a time: setting it as another type replaces it.
/// </summary>
public sealed class Preferences
{
    private static readonly TimeSpan s_lockWait = TimeSpan.FromSeconds(1);

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly TimeProvider _time;
    private bool _deletedAll;
    private bool _saveFailing;
    private bool _savedUnlocked;

    private Preferences(string? path, Log log, TimeProvider? time = null)
    {
        Path = path;
        _log = log;
        _time = time ?? TimeProvider.System;
    }

    /// <summary>The file this store saves to; null keeps it in memory only.</summary>
    public string? Path { get; }

    /// <summary>True when writes have not been saved yet.</summary>
    public bool IsDirty { get; private set; }

    public static Preferences InMemory(Log log) => new(null, log);

    /// <summary>Opens the store at <paramref name="path"/>; a damaged file is moved aside with one warning.</summary>
    /// <param name="path">The preferences file.</param>
    /// <param name="log">Where problems are reported.</param>
    /// <param name="time">The clock a save's wait for another process's save is measured on; the system clock unless a test drives a fake one.</param>
    public static Preferences Open(string path, Log log, TimeProvider? time = null)
    {
        var prefs = new Preferences(System.IO.Path.GetFullPath(path), log, time);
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
        Changed(key);
    }

    /// <summary>Stores a finite float; infinities and NaN could not be written back and are refused.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"preference '{key}': expected a finite number");
        }

        Remove(key);
        _floats[key] = value;
        Changed(key);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Remove(key);
        _strings[key] = value;
        Changed(key);
    }

    public void DeleteKey(string key)
    {
        if (Remove(key))
        {
            Changed(key);
        }
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        _changed.Clear();
        _deletedAll = true;
        IsDirty = true;
    }

    /// <summary>
    /// Merges with the file and writes the result atomically. Does nothing for an in-memory store. False when the file
    /// could not be written: the last good file stays, one warning is written (not again until a save succeeds), and
    /// the unsaved values stay in memory for the next save. When another process holds the file's lock for the whole
    /// wait (a second, on the store's clock), the file is written without it; that process may still rename its own
    /// version over it, so the values written stay unsaved (<see cref="IsDirty"/>) and are written again at the next
    /// save, with one warning.
    /// </summary>
    public bool Save()
    {
        if (Path is null)
        {
            ClearChanges();
            return true;
        }

        string? temp = null;
        var locked = false;
        try
        {
            var directory = System.IO.Path.GetDirectoryName(Path)!;
            Directory.CreateDirectory(directory);
            using (var held = ExclusiveFileLock.TryTake(Path + ".lock", s_lockWait, _time))
            {
                locked = held is not null;
                MergeFromDisk();

                // Created new, never opened through a path that already exists (a planted link is not followed).
                temp = $"{Path}.{Guid.NewGuid():N}.tmp";
                using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    Write(stream);
                    stream.Flush(flushToDisk: true);
                }

                File.Move(temp, Path, overwrite: true);
                temp = null;
                UnixFiles.FlushDirectory(directory);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (temp is not null)
            {
                TryDelete(temp);
            }

            if (!_saveFailing)
            {
                _saveFailing = true;
                _log.Warning($"{Path}: the preferences could not be saved ({e.Message.ReplaceLineEndings(" ")}); the last saved file is kept and the save is tried again at the next one");
            }

            return false;
        }

        if (_saveFailing)
        {
            _saveFailing = false;
            _log.Info($"{Path}: the preferences were saved again");
        }

        if (!locked)
        {
            // Written all the same (better than not at all), but kept as changes until a save under the lock.
            if (!_savedUnlocked)
            {
                _savedUnlocked = true;
                _log.Warning($"{Path}: another process kept the preferences locked for {s_lockWait.TotalSeconds:0.#} s; they were saved without the lock and are saved again at the next save");
            }

            return true;
        }

        _savedUnlocked = false;
        ClearChanges();
        return true;
    }

    private void Changed(string key)
    {
        _changed.Add(key);
        IsDirty = true;
    }

    private void ClearChanges()
    {
        _changed.Clear();
        _deletedAll = false;
        IsDirty = false;
    }

    private bool Remove(string key) => _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);

    /// <summary>Takes every key this store did not change from the file, when the file can be read.</summary>
    private void MergeFromDisk()
    {
        if (_deletedAll || UnixFiles.WhyNotRegularFile(Path!) is not null || !File.Exists(Path))
        {
            return;
        }

        var disk = new Preferences(Path, _log);
        try
        {
            disk.Parse(ReadBytes(Path!));
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            // Nothing there to keep; this save replaces it.
            return;
        }

        foreach (var key in _ints.Keys.Concat(_floats.Keys).Concat(_strings.Keys).Where(k => !_changed.Contains(k) && !disk.HasKey(k)).ToList())
        {
            Remove(key);
        }

        foreach (var (key, value) in disk._ints.Where(p => !_changed.Contains(p.Key)))
        {
            Remove(key);
            _ints[key] = value;
        }

        foreach (var (key, value) in disk._floats.Where(p => !_changed.Contains(p.Key)))
        {
            Remove(key);
            _floats[key] = value;
        }

        foreach (var (key, value) in disk._strings.Where(p => !_changed.Contains(p.Key)))
        {
            Remove(key);
            _strings[key] = value;
        }
    }

    private void Write(Stream stream)
    {
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        WriteSection(writer, "ints", _ints, static (w, v) => w.WriteNumberValue(v));
        WriteSection(writer, "floats", _floats, static (w, v) => w.WriteNumberValue(v));
        WriteSection(writer, "strings", _strings, static (w, v) => w.WriteStringValue(v));
        writer.WriteEndObject();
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

    private void LoadFromDisk()
    {
        if (UnixFiles.WhyNotRegularFile(Path!) is { } why)
        {
            _log.Warning($"{Path}: the preferences path {why}; the game starts from defaults and cannot save until it is one");
            return;
        }

        if (!File.Exists(Path))
        {
            return;
        }

        RemoveStaleTemporaries();
        try
        {
            Parse(ReadBytes(Path!));
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            var aside = $"{Path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmssfff}";
            try
            {
                File.Move(Path!, aside, overwrite: true);
                _log.Warning($"{Path}: the preferences file could not be read ({e.Message}); it was moved to {aside} and the game starts from defaults");
            }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"{Path}: the preferences file could not be read ({e.Message}) nor moved aside ({move.Message}); the game starts from defaults");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"{Path}: the preferences file could not be read ({e.Message.ReplaceLineEndings(" ")}); the game starts from defaults");
        }
    }

    /// <summary>Temporary files of saves that were killed half-way; removed only while no save is under way.</summary>
    private void RemoveStaleTemporaries()
    {
        var directory = System.IO.Path.GetDirectoryName(Path)!;
        try
        {
            using var held = ExclusiveFileLock.TryTake(Path + ".lock", TimeSpan.Zero);
            if (held is null)
            {
                return;
            }

            foreach (var stale in Directory.EnumerateFiles(directory, System.IO.Path.GetFileName(Path) + ".*.tmp"))
            {
                TryDelete(stale);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only folder has nothing of ours to clean.
        }
    }

    private static byte[] ReadBytes(string path)
    {
        var bytes = File.ReadAllBytes(path);

        // Editors add a byte-order mark; it is not part of the JSON.
        return bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes[3..] : bytes;
    }

    private void Parse(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("$: expected an object");
        }

        var sections = new HashSet<string>(StringComparer.Ordinal);
        foreach (var section in root.EnumerateObject())
        {
            if (section.Name is not ("ints" or "floats" or "strings"))
            {
                throw new InvalidDataException($"$.{section.Name}: expected one of ints, floats, strings");
            }

            if (!sections.Add(section.Name))
            {
                throw new InvalidDataException($"$.{section.Name}: the section appears more than once");
            }

            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"$.{section.Name}: expected an object");
            }

            foreach (var entry in section.Value.EnumerateObject())
            {
                var key = entry.Name;
                if (HasKey(key))
                {
                    throw new InvalidDataException($"$.{section.Name}.{key}: the key appears more than once");
                }

                var value = entry.Value;
                switch (section.Name)
                {
                    case "ints":
                        _ints[key] = value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i)
                            ? i
                            : throw new InvalidDataException($"$.ints.{key}: expected an integer from {int.MinValue} to {int.MaxValue}");
                        break;
                    case "floats":
                        _floats[key] = value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var d) && float.IsFinite((float)d)
                            ? (float)d
                            : throw new InvalidDataException($"$.floats.{key}: expected a finite number within the range of a float");
                        break;
                    default:
                        _strings[key] = value.ValueKind == JsonValueKind.String
                            ? value.GetString()!
                            : throw new InvalidDataException($"$.strings.{key}: expected a string");
                        break;
                }
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
