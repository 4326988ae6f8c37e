namespace Orvo.Platform.Content;

/// <summary>A data object stored with the content and loaded by name (not a scene object).</summary>
public abstract class DataAsset
{
    public string Name { get; internal set; } = "";
}
