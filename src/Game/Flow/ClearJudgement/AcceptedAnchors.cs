using Orvo.Platform.Scenes;

namespace Orvo.ClearJadge;

/// <summary>
/// On a success area or a clear zone: the names of the anchors (or body parts) it counts. Without this component an
/// area counts every judged anchor.
/// </summary>
public sealed class AcceptedAnchors : Component
{
    public List<string> anchors = [];

    public bool Accepts(SceneObject part) => anchors.Contains(part.Name);
}
