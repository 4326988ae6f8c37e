using Microsoft.Extensions.Time.Testing;

namespace Orvo.Tests.Time;

/// <summary>
/// A fake clock that keeps the due time of every timer made on it, so a test can wait until a thread is parked on
/// its next wait, read how long that wait is, and then move the clock past it.
/// </summary>
public sealed class WatchedClock : FakeTimeProvider
{
    private readonly List<TimeSpan> _dueTimes = [];
    private readonly Lock _gate = new();

    public IReadOnlyList<TimeSpan> DueTimes
    {
        get
        {
            lock (_gate)
            {
                return [.. _dueTimes];
            }
        }
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = base.CreateTimer(callback, state, dueTime, period);
        lock (_gate)
        {
            _dueTimes.Add(dueTime);
        }

        return timer;
    }

    /// <summary>True once <paramref name="count"/> timers have been made, false if that took longer than 20 s.</summary>
    public bool WaitForTimers(int count) => SpinWait.SpinUntil(() => DueTimes.Count >= count, TimeSpan.FromSeconds(20));
}
