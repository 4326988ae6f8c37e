using Orvo.Platform.Content;

/// <summary>An editor note stored with the content; the game never reads it.</summary>
public sealed class Readme : DataAsset
{
    public string icon = "";

    public string title = "";

    public List<ReadmeSection> sections = [];
}
