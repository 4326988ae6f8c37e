namespace Orvo.Platform.Time;

/// <summary>
/// The frame clock. Time is kept in whole <see cref="TimeSpan"/> ticks so that summing frame times never drifts:
/// with a fixed frame time the host derives the total from the frame number, and a 3.5 s timer fires on frame 210
/// at 60 frames per second, exactly.
/// </summary>
public sealed class Clock
{
    private float _timeScale = 1f;
    private int _pauses;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame, not affected by <see cref="TimeScale"/>.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled game time since start, in ticks; R3 timers run on this.</summary>
    public long TimeTicks { get; private set; }

    /// <summary>Unscaled time since start, in ticks.</summary>
    public long UnscaledTimeTicks { get; private set; }

    /// <summary>Scaled game time since start, in seconds.</summary>
    public double Time => TimeTicks / (double)TimeSpan.TicksPerSecond;

    /// <summary>Unscaled time since start, in seconds.</summary>
    public double UnscaledTime => UnscaledTimeTicks / (double)TimeSpan.TicksPerSecond;

    /// <summary>Number of frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Frames per second the window loop aims for; -1 means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Length of one fixed physics step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Multiplies game time; 0 pauses it. Negative values are refused.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _timeScale = value;
        }
    }

    /// <summary>
    /// Whether game time stands still because something holds a pause (an open settings panel): scaled time, and
    /// with it physics, animation, timelines and timers, stops; unscaled time runs on. <see cref="TimeScale"/> keeps
    /// its value and applies again when the last pause is released.
    /// </summary>
    public bool IsPaused => _pauses > 0;

    /// <summary>Holds a pause until <see cref="ReleasePause"/>; pauses nest.</summary>
    public void HoldPause() => _pauses++;

    public void ReleasePause()
    {
        if (_pauses == 0)
        {
            throw new InvalidOperationException("the clock is not paused");
        }

        _pauses--;
    }

    /// <summary>Begins a frame whose unscaled length is <paramref name="unscaledTicks"/>.</summary>
    internal void BeginFrame(long unscaledTicks)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(unscaledTicks);
        FrameCount++;
        var scale = IsPaused ? 0f : _timeScale;
        var scaledTicks = scale == 1f ? unscaledTicks : (long)Math.Round(unscaledTicks * (double)scale);
        UnscaledTimeTicks += unscaledTicks;
        TimeTicks += scaledTicks;
        UnscaledDeltaTime = (float)(unscaledTicks / (double)TimeSpan.TicksPerSecond);
        DeltaTime = (float)(scaledTicks / (double)TimeSpan.TicksPerSecond);
    }
}
