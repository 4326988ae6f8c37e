using Orvo.ChaseUICreater;
using Orvo.ClearJadge;
using Orvo.Platform.Injection;
using Orvo.Platform.Reactive;
using Orvo.Platform.Scenes;
using Orvo.Platform.UI;
using R3;

namespace Orvo.IKController;

/// <summary>
/// On a draggable anchor: creates its screen marker at start and hands the marker's circle to the anchor's notifier.
/// The marker stays hidden until the rig has put the anchor on its bone (<see cref="ShowMarker"/>), so it never shows
/// where the anchor waited before play, and hides again when the stage ends in a miss or the body goes limp.
/// </summary>
public sealed class IKControlAnchor : Component
{
    public ObjectTemplate? chaseUITemplate;

    public ClearJadgeNotifier? jadgeNotifier;

    [Inject]
    private readonly IChaseUICreater _uiCreater = null!;

    [Inject]
    private readonly IGamePhase _gamePhase = null!;

    private CanvasGroup? _markerGroup;

    /// <summary>The marker created at start, or null before then or without a template.</summary>
    public SceneObject? Marker { get; private set; }

    /// <summary>Whether the marker is drawn.</summary>
    public bool IsMarkerShown => _markerGroup is { Alpha: > 0f };

    public void ShowMarker() => SetMarkerAlpha(1f);

    public void HideMarker() => SetMarkerAlpha(0f);

    protected override void OnStart()
    {
        if (chaseUITemplate is null)
        {
            Engine.Log.Warning($"IKControlAnchor on '{Name}' has no chaseUITemplate; no marker");
            return;
        }

        Marker = _uiCreater.CreateAndGet(chaseUITemplate, Transform);
        _markerGroup = Marker.GetComponent<CanvasGroup>() ?? Marker.AddComponent<CanvasGroup>();
        HideMarker();
        _gamePhase.ObservablePhase
            .Where(static p => p == global::GamePhase.Miss)
            .Subscribe(this, static (_, self) => self.HideMarker())
            .AddTo(this);

        // Without a configured notifier the circle goes to nobody, even when the anchor's object carries one.
        if (Marker.GetComponent<ControlCircleUI>() is { } circle)
        {
            if (jadgeNotifier is not null)
            {
                jadgeNotifier.SetCircleUI(circle);
            }

            TintForNamingAreas(circle);
        }
    }

    // A stage whose areas name this anchor shows the marker in its limb's colour, as those areas are.
    private void TintForNamingAreas(ControlCircleUI circle)
    {
        if (LimbTint.Of(Name) is not { } tint)
        {
            return;
        }

        foreach (var accepted in Owner.Scene.FindComponents<AcceptedAnchors>())
        {
            if (accepted.anchors.Contains(Name) && LimbTint.Shared(accepted.anchors) is not null)
            {
                circle.exitColor = tint.WithAlpha(circle.exitColor.A);
                return;
            }
        }
    }

    private void SetMarkerAlpha(float alpha)
    {
        if (_markerGroup is { IsDestroyed: false } group)
        {
            group.Alpha = alpha;
        }
    }
}
