using Orvo.Platform.Scenes;

namespace Orvo.Platform.Timeline;

/// <summary>Maps a track's binding name to a scene object, on a director.</summary>
public sealed class TimelineBinding
{
    public string Name = "";

    public SceneObject? Object;
}
