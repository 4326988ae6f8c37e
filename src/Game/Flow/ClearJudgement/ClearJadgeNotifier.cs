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

    protected override void OnStart() => _jadgeManager.AddClearCounterMax();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != SuccessAreaTag)
        {
            return;
        }

        _jadgeManager.EnteredArea();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag != SuccessAreaTag)
        {
            return;
        }

        _jadgeManager.ExitedArea();
    }
}
