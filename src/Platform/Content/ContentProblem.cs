namespace Orvo.Platform.Content;

/// <summary>One problem found in a content file: the file relative to the content folder, the JSON path and what was expected.</summary>
public readonly record struct ContentProblem(string File, string JsonPath, string Message)
{
    public override string ToString() => $"{File}: {JsonPath}: {Message}";

    public ContentException ToException() => new(File, JsonPath, Message);
}
