namespace Orvo.Platform.Time;

/// <summary>Something a routine can yield to wait on; it is polled once per frame.</summary>
public interface IYieldInstruction
{
    /// <summary>True while the routine must keep waiting.</summary>
    bool KeepWaiting(Clock clock);
}
