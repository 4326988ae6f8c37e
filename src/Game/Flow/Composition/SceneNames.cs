using Orvo.Platform.Content;

/// <summary>The ordered names of the stage scenes; a position in this list is a game mode index.</summary>
public sealed class SceneNames : DataAsset
{
    public List<string> names = [];
}
