using System.Text.Json;
using Orvo.Platform.Content;

namespace Orvo.Validation;

/// <summary>The stage scene names of the <c>SceneNames</c> asset, read for the rules.</summary>
internal sealed class StageList
{
    public const string AssetName = "SceneNames";

    public static readonly string File = ContentFolder.RelativePath(ContentFolder.AssetsFolder, AssetName);

    private StageList(List<string> names) => Names = names;

    public List<string> Names { get; }

    /// <summary>The list, or null (with a problem when the loader would not already report one).</summary>
    public static StageList? Read(ContentSet content, IList<ContentProblem> problems)
    {
        var own = new List<ContentProblem>();
        if (!content.Files.TryRead(ContentFolder.AssetsFolder, AssetName, own, out var root))
        {
            problems.Add(new ContentProblem(File, "$", "no stage list: the SceneNames asset is missing or unreadable"));
            return null;
        }

        if (!root.TryGetProperty("names", out var names) || names.ValueKind != JsonValueKind.Array || names.GetArrayLength() == 0)
        {
            problems.Add(new ContentProblem(File, "$.names", "expected a non-empty list of stage scene names"));
            return null;
        }

        return new StageList([.. names.EnumerateArray().Where(n => n.ValueKind == JsonValueKind.String).Select(n => n.GetString()!)]);
    }
}
