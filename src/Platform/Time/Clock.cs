namespace Orvo.Platform.Time;

/// <summary>
/// The frame clock. Time is kept in whole <see cref="TimeSpan"/> ticks so that summing frame times never drifts:
/// with a fixed frame time the host derives the total from the frame number, and a 3.5 s timer fires on frame 210
/// at 60 frames per second, exactly.
/// </summary>
public sealed class Clock
{
    private float _timeScale = 1f;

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

    /// <summary>Begins a frame whose unscaled length is <paramref name="unscaledTicks"/>.</summary>
    internal void BeginFrame(long unscaledTicks)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(unscaledTicks);
        FrameCount++;
        var scaledTicks = _timeScale == 1f ? unscaledTicks : (long)Math.Round(unscaledTicks * (double)_timeScale);
        UnscaledTimeTicks += unscaledTicks;
        TimeTicks += scaledTicks;
        UnscaledDeltaTime = (float)(unscaledTicks / (double)TimeSpan.TicksPerSecond);
        DeltaTime = (float)(scaledTicks / (double)TimeSpan.TicksPerSecond);
    }
}
