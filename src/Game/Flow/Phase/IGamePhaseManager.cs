namespace Orvo.GamePhase;

public interface IGamePhaseManager
{
    /// <summary>Reports that the timeline belonging to <paramref name="phase"/> has ended.</summary>
    void FinishedTimeLine(global::GamePhase phase);
}
