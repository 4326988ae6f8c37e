namespace Orvo.Platform.OutsideServices;

/// <summary>Status of a game-analytics progression event.</summary>
public enum ProgressionStatus
{
    Start = 0,
    Complete = 1,
    Fail = 2,
}
