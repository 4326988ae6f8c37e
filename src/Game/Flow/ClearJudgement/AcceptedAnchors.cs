using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;

namespace Orvo.ClearJadge;

/// <summary>
/// On a success area or a clear zone: the names of the anchors (or body parts) it counts. Without this component an
/// area counts every judged anchor. When they are all of one kind of limb, the area's glow takes that limb's colour
/// (<see cref="LimbTint"/>), as do the markers of the anchors it names.
/// </summary>
public sealed class AcceptedAnchors : Component
{
    public List<string> anchors = [];

    public bool Accepts(SceneObject part) => anchors.Contains(part.Name);

    protected override void OnStart()
    {
        if (LimbTint.Shared(anchors) is { } tint && GetComponent<ZoneRenderer>() is { } zone)
        {
            zone.Color = tint.WithAlpha(zone.Color.A);
        }
    }
}
