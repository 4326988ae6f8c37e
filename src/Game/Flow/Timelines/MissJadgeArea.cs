using Orvo.Platform.Injection;
using Orvo.Platform.Physics;
using Orvo.Platform.Scenes;
using Orvo.TimeLine;

namespace Orvo.MissJadge;

/// <summary>A trigger volume: any collider entering it chooses this area's failure sequence for the next time-up.</summary>
public sealed class MissJadgeArea : Component
{
    public int missPatternNumber;

    [Inject]
    private readonly ITimeLineManager _timeLineManager = null!;

    protected override void OnTriggerEnter(Collider other) => _timeLineManager.SetMissPatterNumber(missPatternNumber);
}
