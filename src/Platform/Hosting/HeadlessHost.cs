using Orvo.Platform.Time;

namespace Orvo.Platform.Hosting;

/// <summary>
/// Steps an engine with a fixed frame time and no window. Frame lengths come from the frame number
/// (frame n ends at round(n x dt) ticks), so time never drifts however many frames run.
/// </summary>
public sealed class HeadlessHost(Engine engine, double frameSeconds = 1.0 / 60.0)
{
    private long _frames;
    private long _lastTicks;

    public Engine Engine { get; } = engine;

    public double FrameSeconds { get; } = frameSeconds > 0 ? frameSeconds : throw new ArgumentOutOfRangeException(nameof(frameSeconds));

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        _frames++;
        var ticks = (long)Math.Round(_frames * FrameSeconds * TimeSpan.TicksPerSecond);
        Engine.RunFrame(ticks - _lastTicks);
        _lastTicks = ticks;
    }

    /// <summary>Runs <paramref name="frames"/> frames, stopping early when the game asks to quit.</summary>
    public void Step(int frames)
    {
        for (var i = 0; i < frames && !Engine.QuitRequested; i++)
        {
            Step();
        }
    }

    /// <summary>
    /// Runs frames paced to the wall clock, one every <see cref="FrameSeconds"/> as a window at that rate would, until
    /// the game asks to quit or <paramref name="frames"/> (when given) have run. Frame lengths stay fixed; a frame that
    /// runs late is not made up by shortening the next ones. The pace is kept on <paramref name="wallClock"/>, the
    /// engine's <see cref="Engine.WallClock"/> when not given.
    /// </summary>
    public void RunPaced(long? frames = null, TimeProvider? wallClock = null)
    {
        var clock = wallClock ?? Engine.WallClock;
        var start = clock.GetTimestamp();
        var frameTicks = (long)Math.Round(FrameSeconds * clock.TimestampFrequency);
        var due = 0L;
        for (long i = 0; (frames is null || i < frames) && !Engine.QuitRequested; i++)
        {
            Step();
            var now = clock.GetTimestamp() - start;
            due = Math.Max(due + frameTicks, now - frameTicks);
            var wait = due - now;
            if (wait > 0)
            {
                clock.Wait(TimeSpan.FromSeconds(wait / (double)clock.TimestampFrequency));
            }
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }
}
