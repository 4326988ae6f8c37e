/*
 * Holds the due time of one timer in game ticks; its provider polls that time and calls Fire once
 * it is reached. A due time of long.MaxValue means disarmed, though the timer stays in the
 * provider's list until Dispose.
 */
namespace Orvo.Platform.Reactive;

/// <summary>A timer of <see cref="GameTimeProvider"/>: one-shot or periodic, on game time.</summary>
internal sealed class GameTimer(GameTimeProvider provider, TimerCallback callback, object? state) : ITimer
{
    private long _periodTicks;
    private bool _disposed;

    public long DueTicks { get; private set; } = long.MaxValue;

    public long Sequence { get; private set; }

    public bool Change(TimeSpan dueTime, TimeSpan period)
    {
        if (_disposed)
        {
            return false;
        }

        Sequence = provider.NextSequence();
        // Zero, negative and infinite periods all become 0, meaning one-shot.
        _periodTicks = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.Ticks;
        DueTicks = dueTime == Timeout.InfiniteTimeSpan
            ? long.MaxValue
            : provider.NowTicks + Math.Max(0, dueTime.Ticks);
        return true;
    }

    /// <summary>
    /// The next due time counts from the last one, not from now: due at 10 with period 10, fired at
    /// 35, it is next due at 20.
    /// </summary>
    public void Fire()
    {
        // Disarm (or re-arm) before the callback, so the callback may Change the timer itself.
        DueTicks = _periodTicks > 0 ? DueTicks + _periodTicks : long.MaxValue;
        callback(state);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        DueTicks = long.MaxValue;
        provider.Remove(this);
    }

    public ValueTask DisposeAsync()
    {
        Dispose();
        return ValueTask.CompletedTask;
    }
}
