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

    private string? _touchedBy;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!failOnContact)
        {
            _timeLineManager.SetMissPatterNumber(missPatternNumber);
        }
        else if (other.Tag == "Player" && _jadgeManager.IsJudging)
        {
            _touchedBy ??= other.Name;
        }
    }

    // The failure starts from the frame's update, not from inside the physics step that saw the contact.
    protected override void OnUpdate()
    {
        if (_touchedBy is not { } part)
        {
            return;
        }

        _touchedBy = null;
        if (!_jadgeManager.IsJudging)
        {
            return;
        }

        Engine.Log.Info($"Hazard {Name} touched by {part}");
        _timeLineManager.SetMissPatterNumber(missPatternNumber);
        _playingTimer.ForceTimeUp();
    }
}
