namespace Orvo.Platform.Time;

/// <summary>
/// Blocking waits measured by a <see cref="TimeProvider"/>: the system clock in the game, a fake clock in tests, so a
/// back-off or time-out can be driven to its end without waiting for it. Every wait a thread makes on the wall clock
/// goes through here.
/// </summary>
public static class WallClockWaits
{
    /// <summary>
    /// Blocks for <paramref name="delay"/> as <paramref name="time"/> counts it. True when the delay passed; false when
    /// <paramref name="cancel"/> was cancelled first (at once if it already was).
    /// </summary>
    public static bool Wait(this TimeProvider time, TimeSpan delay, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(time);
        if (cancel.IsCancellationRequested)
        {
            return false;
        }

        return time.WaitAny(delay, cancel.WaitHandle) == WaitHandle.WaitTimeout;
    }

    /// <summary>
    /// Blocks until one of <paramref name="handles"/> is signalled or <paramref name="timeout"/> passes as
    /// <paramref name="time"/> counts it. The index of the signalled handle, or <see cref="WaitHandle.WaitTimeout"/>.
    /// </summary>
    public static int WaitAny(this TimeProvider time, TimeSpan timeout, params WaitHandle[] handles)
    {
        ArgumentNullException.ThrowIfNull(time);
        ArgumentNullException.ThrowIfNull(handles);
        if (timeout < TimeSpan.Zero && timeout != Timeout.InfiniteTimeSpan)
        {
            throw new ArgumentOutOfRangeException(nameof(timeout), timeout, "a wait cannot be negative");
        }

        // The system clock's own time-out is exact and needs no timer thread, which a busy thread pool would delay.
        if (ReferenceEquals(time, TimeProvider.System) || timeout == Timeout.InfiniteTimeSpan)
        {
            return WaitHandle.WaitAny(handles, timeout);
        }

        var ready = WaitHandle.WaitAny(handles, TimeSpan.Zero);
        if (ready != WaitHandle.WaitTimeout || timeout == TimeSpan.Zero)
        {
            return ready;
        }

        using var elapsed = new ManualResetEvent(false);
        using var timer = time.CreateTimer(SetElapsed, elapsed, timeout, Timeout.InfiniteTimeSpan);
        var signalled = WaitHandle.WaitAny([.. handles, elapsed]);
        return signalled == handles.Length ? WaitHandle.WaitTimeout : signalled;
    }

    private static void SetElapsed(object? state)
    {
        try
        {
            ((ManualResetEvent)state!).Set();
        }
        catch (ObjectDisposedException)
        {
            // The wait ended another way and let go of its event before this late tick.
        }
    }
}
