namespace Orvo.TimeLine;

public interface ITimeLineManager
{
    void SetTimeLines(StageTimeLines timeLines);

    /// <summary>Chooses the failure sequence for the next time-up.</summary>
    void SetMissPatterNumber(int number);
}
