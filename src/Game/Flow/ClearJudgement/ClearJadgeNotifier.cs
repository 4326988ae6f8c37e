using Orvo.IKController;
using Orvo.Platform.Injection;
using Orvo.Platform.Physics;
using Orvo.Platform.Scenes;

namespace Orvo.ClearJadge;

/// <summary>On a judged anchor: reports its entries into and exits from success areas.</summary>
public sealed class ClearJadgeNotifier : Component
{
    private const string SuccessAreaTag = "SuccessArea";

    [Inject]
    private readonly IClearJadgeManager _jadgeManager = null!;

    private ControlCircleUI? _controlCircle;

    /// <summary>The marker circle coloured on entry and exit; an anchor without a marker has none.</summary>
    public void SetCircleUI(ControlCircleUI circleUI) => _controlCircle = circleUI;

    protected override void OnStart() => _jadgeManager.AddClearCounterMax();

    // A disabled notifier never registered, so its contacts must not count either.
    protected override void OnTriggerEnter(Collider other)
    {
        if (!Enabled || other.Tag != SuccessAreaTag)
        {
            return;
        }

        _jadgeManager.EnteredArea();
        _controlCircle?.Entered();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Enabled || other.Tag != SuccessAreaTag)
        {
            return;
        }

        _jadgeManager.ExitedArea();
        _controlCircle?.Exited();
    }
}
