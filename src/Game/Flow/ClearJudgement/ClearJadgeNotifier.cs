using Orvo.IKController;
using Orvo.Platform.Injection;
using Orvo.Platform.Physics;
using Orvo.Platform.Scenes;

namespace Orvo.ClearJadge;

/// <summary>
/// On a judged anchor: reports its contacts with the success areas that accept it, and shows on its marker whether
/// it is inside any of them.
/// </summary>
public sealed class ClearJadgeNotifier : Component
{
    private const string SuccessAreaTag = "SuccessArea";

    [Inject]
    private readonly IClearJadgeManager _jadgeManager = null!;

    private readonly HashSet<SceneObject> _inside = [];
    private ControlCircleUI? _controlCircle;

    /// <summary>The marker circle coloured on entry and exit; an anchor without a marker has none.</summary>
    public void SetCircleUI(ControlCircleUI circleUI) => _controlCircle = circleUI;

    protected override void OnStart() => _jadgeManager.AddClearCounterMax();

    // A disabled notifier never registered, so its contacts must not count either.
    protected override void OnTriggerEnter(Collider other)
    {
        if (!Enabled || !Accepts(other) || !_inside.Add(other.Owner))
        {
            return;
        }

        _jadgeManager.EnteredArea(Owner, other.Owner);
        if (_inside.Count == 1)
        {
            _controlCircle?.Entered();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Enabled || !_inside.Remove(other.Owner))
        {
            return;
        }

        _jadgeManager.ExitedArea(Owner, other.Owner);
        if (_inside.Count == 0)
        {
            _controlCircle?.Exited();
        }
    }

    private bool Accepts(Collider other) =>
        other.Tag == SuccessAreaTag && (other.Owner.GetComponent<AcceptedAnchors>() is not { } accepted || accepted.Accepts(Owner));
}
