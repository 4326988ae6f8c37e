using Orvo.Platform.Content;

namespace Orvo.Validation;

/// <summary>The stage scene names of the <c>SceneNames</c> asset, as the game loads it.</summary>
internal sealed class StageList
{
    public const string AssetName = "SceneNames";

    public static readonly string File = ContentFolder.RelativePath(ContentFolder.AssetsFolder, AssetName);

    private StageList(List<string> names) => Names = names;

    public List<string> Names { get; }

    /// <summary>The list, or null with a problem saying why no stage can be checked.</summary>
    public static StageList? Read(ContentInspector content, IList<ContentProblem> problems)
    {
        if (content.Asset<SceneNames>(AssetName) is not { } asset)
        {
            problems.Add(new ContentProblem(File, "$", "no stage list: the SceneNames asset is missing or unreadable"));
            return null;
        }

        if (asset.names.Count == 0)
        {
            problems.Add(new ContentProblem(File, "$.names", "expected a non-empty list of stage scene names"));
            return null;
        }

        return new StageList([.. asset.names]);
    }

    /// <summary>
    /// Each listed stage scene that exists and loads, once; none when the list cannot be read (the stage rules report
    /// why, once).
    /// </summary>
    public static IEnumerable<InspectedScene> StageScenes(ContentInspector content) =>
        Read(content, []) is { } stages ? stages.Scenes(content) : [];

    /// <summary>Each listed stage scene that exists and loads, once.</summary>
    public IEnumerable<InspectedScene> Scenes(ContentInspector content) =>
        Names.Distinct().Where(content.Content.Scenes.Contains).Select(content.Scene).OfType<InspectedScene>();
}
