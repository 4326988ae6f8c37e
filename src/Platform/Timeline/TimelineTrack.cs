using Orvo.Platform.Scenes;

namespace Orvo.Platform.Timeline;

/// <summary>
/// What every track names: its target, either directly (<see cref="Target"/>, for timelines configured inside a
/// scene) or by a <see cref="Binding"/> name the director maps to a scene object (for shared timeline assets).
/// </summary>
public abstract class TimelineTrack
{
    public SceneObject? Target;

    public string Binding = "";

    /// <summary>The latest time any key or range of this track uses.</summary>
    public abstract double EndTime { get; }

    public override string ToString() => Target is not null ? $"{GetType().Name} of '{Target.Name}'" : $"{GetType().Name} bound to '{Binding}'";
}
