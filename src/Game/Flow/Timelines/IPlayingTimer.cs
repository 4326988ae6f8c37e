using R3;

namespace Orvo.Timer;

public interface IPlayingTimer
{
    /// <summary>The play time of the current stage, in seconds.</summary>
    void SetTimeLimit(float time);

    Observable<Unit> ObservableTimeUp { get; }

    /// <summary>Ends the play time at once (a hazard touched); nothing happens once the stage has ended.</summary>
    void ForceTimeUp();

    /// <summary>The play time set for the stage, in seconds.</summary>
    float TimeLimit { get; }

    /// <summary>Seconds of play left; the whole play time before play begins, frozen once the stage has ended.</summary>
    float RemainingTime { get; }
}
