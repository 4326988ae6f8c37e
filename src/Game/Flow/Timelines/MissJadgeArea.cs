using Orvo.ClearJadge;
using Orvo.Platform.Injection;
using Orvo.Platform.Physics;
using Orvo.Platform.Scenes;
using Orvo.TimeLine;
using Orvo.Timer;

namespace Orvo.MissJadge;

/// <summary>
/// A trigger volume: any collider entering it chooses this area's failure sequence for the next time-up. A hazard
/// (<see cref="failOnContact"/>) also ends the play at once when the character's body touches it during play.
/// </summary>
public sealed class MissJadgeArea : Component
{
    public int missPatternNumber;

    /// <summary>When set, the body touching this area during play fails the stage there and then.</summary>
    public bool failOnContact;

    [Inject]
    private readonly ITimeLineManager _timeLineManager = null!;

    [Inject]
    private readonly IPlayingTimer _playingTimer = null!;

    [Inject]
    private readonly IClearJadgeManager _jadgeManager = null!;

    protected override void OnTriggerEnter(Collider other)
    {
        if (failOnContact && (other.Tag != "Player" || !_jadgeManager.IsJudging))
        {
            return;
        }

        _timeLineManager.SetMissPatterNumber(missPatternNumber);
        if (failOnContact)
        {
            Engine.Log.Info($"Hazard {Name} touched by {other.Name}");
            _playingTimer.ForceTimeUp();
        }
    }
}
