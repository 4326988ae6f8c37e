namespace Orvo.Platform.Time;

/// <summary>Waits the given number of scaled seconds from the frame it was yielded on (at least one frame).</summary>
public sealed class WaitForSeconds(double seconds) : IYieldInstruction
{
    private long _until = -1;

    public bool KeepWaiting(Clock clock)
    {
        if (_until < 0)
        {
            _until = clock.TimeTicks + (long)Math.Round(seconds * TimeSpan.TicksPerSecond);
        }

        return clock.TimeTicks < _until;
    }
}
