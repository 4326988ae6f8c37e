namespace Orvo.Platform.Reactive;

/// <summary>
/// A <see cref="TimeProvider"/> driven by the game clock, so R3 timers fire on the frame thread on the frame the
/// game clock passes their due time. Timestamps are TimeSpan ticks, hence the overridden frequency (the base
/// frequency would make R3's Delay wait a hundred times too long).
/// </summary>
public sealed class GameTimeProvider : TimeProvider
{
    private static readonly DateTimeOffset s_epoch = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly List<GameTimer> _timers = [];
    private readonly List<GameTimer> _due = [];
    private long _nowTicks;
    private long _nextSequence;

    /// <summary>Receives exceptions thrown by timer callbacks; they never escape into the frame loop.</summary>
    public Action<Exception>? UnhandledException { get; set; }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    /// <summary>Game time now, in ticks.</summary>
    public long NowTicks => _nowTicks;

    /// <summary>Timers currently armed; leak checks count them.</summary>
    public int ArmedTimerCount => _timers.Count(t => t.DueTicks != long.MaxValue);

    public override long GetTimestamp() => _nowTicks;

    public override DateTimeOffset GetUtcNow() => s_epoch + new TimeSpan(_nowTicks);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new GameTimer(this, callback, state);
        _timers.Add(timer);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Moves game time to <paramref name="nowTicks"/> and fires every timer now due, earliest first.</summary>
    public void AdvanceTo(long nowTicks)
    {
        SetNow(nowTicks);
        FireDue();
    }

    /// <summary>
    /// Moves game time without firing anything. The engine does this at the start of a frame, so timers armed during
    /// the frame count from the frame's own time; <see cref="FireDue"/> runs later in the frame.
    /// </summary>
    public void SetNow(long nowTicks)
    {
        if (nowTicks < _nowTicks)
        {
            throw new ArgumentOutOfRangeException(nameof(nowTicks), "game time cannot go backwards");
        }

        _nowTicks = nowTicks;
    }

    /// <summary>Fires every timer due at the current game time, earliest first, ties in arming order.</summary>
    public void FireDue()
    {
        var nowTicks = _nowTicks;
        _due.Clear();
        foreach (var timer in _timers)
        {
            if (timer.DueTicks <= nowTicks)
            {
                _due.Add(timer);
            }
        }

        if (_due.Count == 0)
        {
            return;
        }

        _due.Sort(static (a, b) => a.DueTicks != b.DueTicks ? a.DueTicks.CompareTo(b.DueTicks) : a.Sequence.CompareTo(b.Sequence));
        foreach (var timer in _due)
        {
            // A timer changed or disposed by an earlier callback in this pass is re-checked.
            if (timer.DueTicks > nowTicks)
            {
                continue;
            }

            try
            {
                timer.Fire();
            }
            catch (Exception e)
            {
                UnhandledException?.Invoke(e);
            }
        }
    }

    internal long NextSequence() => _nextSequence++;

    internal void Remove(GameTimer timer) => _timers.Remove(timer);
}
