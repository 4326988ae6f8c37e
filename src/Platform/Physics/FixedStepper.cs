using Orvo.Platform.Physics2D;
using Orvo.Platform.Time;

namespace Orvo.Platform.Physics;

/// <summary>
/// Runs the fixed physics steps a frame owes: the 3D world then the 2D world, once per <see cref="Clock.FixedDeltaTime"/>
/// of scaled time accumulated across frames, at most a set number per frame (a frame that owes more drops the rest,
/// so a long stall does not make the next frames catch up for seconds).
/// </summary>
public sealed class FixedStepper
{
    private readonly Clock _clock;
    private readonly int _maxStepsPerFrame;
    private readonly PhysicsWorld _physics;
    private readonly Physics2DWorld _physics2D;
    private long _accumulatorTicks;

    internal FixedStepper(Clock clock, int maxStepsPerFrame, PhysicsWorld physics, Physics2DWorld physics2D)
    {
        _clock = clock;
        _maxStepsPerFrame = maxStepsPerFrame;
        _physics = physics;
        _physics2D = physics2D;
    }

    /// <summary>Steps the worlds for this frame's <see cref="Clock.DeltaTime"/>; returns how many steps ran.</summary>
    internal int Run()
    {
        var stepTicks = (long)Math.Round(_clock.FixedDeltaTime * (double)TimeSpan.TicksPerSecond);
        if (stepTicks <= 0)
        {
            return 0;
        }

        // Frame lengths derived from a fixed frame time jitter by a tick; a small tolerance keeps one step per frame.
        var tolerance = stepTicks / 100;
        _accumulatorTicks += (long)Math.Round(_clock.DeltaTime * (double)TimeSpan.TicksPerSecond);
        var steps = 0;
        while (_accumulatorTicks >= stepTicks - tolerance)
        {
            if (steps == _maxStepsPerFrame)
            {
                _accumulatorTicks = 0;
                break;
            }

            _physics.Step(_clock.FixedDeltaTime);
            _physics2D.Step(_clock.FixedDeltaTime);
            _accumulatorTicks -= stepTicks;
            steps++;
        }

        return steps;
    }
}
