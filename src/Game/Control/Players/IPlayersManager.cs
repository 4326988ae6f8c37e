using R3;

namespace Orvo.Players;

/// <summary>Carries the stage's stop-IK signal from whoever ends IK control to the character rig.</summary>
public interface IPlayersManager
{
    void StopIKControl();

    Observable<Unit> ObservableStopIKControl { get; }
}
