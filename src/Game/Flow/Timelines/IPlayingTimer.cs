using R3;

namespace Orvo.Timer;

public interface IPlayingTimer
{
    /// <summary>The play time of the current stage, in seconds.</summary>
    void SetTimeLimit(float time);

    Observable<Unit> ObservableTimeUp { get; }
}
