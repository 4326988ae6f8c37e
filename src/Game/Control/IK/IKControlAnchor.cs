using Orvo.ChaseUICreater;
using Orvo.ClearJadge;
using Orvo.Platform.Injection;
using Orvo.Platform.Scenes;

namespace Orvo.IKController;

/// <summary>On a draggable anchor: creates its screen marker at start and hands the marker's circle to the anchor's notifier.</summary>
public sealed class IKControlAnchor : Component
{
    public ObjectTemplate? chaseUITemplate;

    public ClearJadgeNotifier? jadgeNotifier;

    [Inject]
    private readonly IChaseUICreater _uiCreater = null!;

    /// <summary>The marker created at start, or null before then or without a template.</summary>
    public SceneObject? Marker { get; private set; }

    protected override void OnStart()
    {
        if (chaseUITemplate is null)
        {
            Engine.Log.Warning($"IKControlAnchor on '{Name}' has no chaseUITemplate; no marker");
            return;
        }

        Marker = _uiCreater.CreateAndGet(chaseUITemplate, Transform);

        // Without a configured notifier the circle goes to nobody, even when the anchor's object carries one.
        if (jadgeNotifier is not null && Marker.GetComponent<ControlCircleUI>() is { } circle)
        {
            jadgeNotifier.SetCircleUI(circle);
        }
    }
}
