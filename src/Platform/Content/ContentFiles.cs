using System.Buffers;
using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Unicode;

namespace Orvo.Platform.Content;

/// <summary>
/// Reads content files as JSON (comments and trailing commas allowed) and keeps each parsed file for the life of this
/// object. A syntax error becomes a problem naming the file, the line and position, and the JSON path.
/// </summary>
public sealed class ContentFiles
{
    private static readonly JsonDocumentOptions s_options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private readonly ConcurrentDictionary<string, JsonDocument> _documents = new(StringComparer.Ordinal);

    public ContentFiles(ContentFolder folder) => Folder = folder;

    public ContentFolder Folder { get; }

    public bool Exists(string folder, string name) =>
        ContentFolder.IsValidName(name) && File.Exists(Folder.FullPath(ContentFolder.RelativePath(folder, name)));

    /// <summary>The root element of <c>folder/name.json</c>; throws a <see cref="ContentException"/> when it is missing or not valid JSON.</summary>
    public JsonElement Read(string folder, string name)
    {
        var problems = new List<ContentProblem>();
        return TryRead(folder, name, problems, out var root) ? root : throw problems[0].ToException();
    }

    /// <summary>Reads <c>folder/name.json</c>, or adds a problem to <paramref name="problems"/> and returns false.</summary>
    public bool TryRead(string folder, string name, List<ContentProblem> problems, out JsonElement root)
    {
        var relative = ContentFolder.RelativePath(folder, name);
        root = default;
        if (!ContentFolder.IsValidName(name))
        {
            problems.Add(new ContentProblem(relative, "$", $"'{name}' is not a valid content name"));
            return false;
        }

        if (_documents.TryGetValue(relative, out var cached))
        {
            root = cached.RootElement;
            return true;
        }

        var full = Folder.FullPath(relative);
        if (!File.Exists(full))
        {
            problems.Add(new ContentProblem(relative, "$", "no such file"));
            return false;
        }

        // A FIFO or a device would block the read or never end it.
        if (Storage.UnixFiles.WhyNotRegularFile(full) is { } why)
        {
            problems.Add(new ContentProblem(relative, "$", $"the path {why}"));
            return false;
        }

        try
        {
            var bytes = File.ReadAllBytes(full);

            // The parser checks the structure only; bad bytes inside a string would surface later, far from here.
            if (!Utf8.IsValid(bytes))
            {
                problems.Add(new ContentProblem(relative, "$", $"not UTF-8 text: invalid byte sequence at line {LineOf(bytes, FirstInvalidByte(bytes))}"));
                return false;
            }

            var document = JsonDocument.Parse(bytes, s_options);
            root = _documents.GetOrAdd(relative, document).RootElement;
            return true;
        }
        catch (JsonException e)
        {
            var line = (e.LineNumber ?? 0) + 1;
            var position = (e.BytePositionInLine ?? 0) + 1;
            problems.Add(new ContentProblem(relative, e.Path ?? "$", $"invalid JSON at line {line}, position {position}: {FirstSentence(e.Message)}"));
            return false;
        }
        catch (IOException e)
        {
            problems.Add(new ContentProblem(relative, "$", $"cannot read the file: {e.Message}"));
            return false;
        }
    }

    private static int FirstInvalidByte(byte[] bytes)
    {
        Span<char> scratch = stackalloc char[256];
        var done = 0;
        while (Utf8.ToUtf16(bytes.AsSpan(done), scratch, out var read, out _, replaceInvalidSequences: false) == OperationStatus.DestinationTooSmall)
        {
            done += read;
        }

        Utf8.ToUtf16(bytes.AsSpan(done), scratch, out var last, out _, replaceInvalidSequences: false);
        return done + last;
    }

    private static int LineOf(byte[] bytes, int index) => bytes.AsSpan(0, Math.Min(index, bytes.Length)).Count((byte)'\n') + 1;

    /// <summary>Forgets every parsed file so the next read sees edits on disk.</summary>
    public void Clear() => _documents.Clear();

    private static string FirstSentence(string message)
    {
        // The reader's message repeats the position we already give; keep its first clause only.
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        var text = (cut > 0 ? message[..cut] : message).Trim();
        return text.Replace('\n', ' ').Replace('\r', ' ');
    }
}
