using Orvo.Platform.Diagnostics;
using Orvo.Platform.Physics;
using Orvo.Platform.Physics2D;
using Orvo.Platform.Time;

namespace Orvo.Platform.Tests.Physics;

// The stepper and both worlds are built from a clock and a log alone, as the engine builds them.
public sealed class FixedStepperTests
{
    private const int MaxSteps = 8;

    public static TheoryData<double[], float, float, long> Cases => new()
    {
        // frame lengths (s), time scale, fixed step (s), steps expected over all frames
        // one step per 60 fps frame despite tick jitter
        { Frames(1.0 / 60.0, 120), 1f, 1f / 60f, 120 },
        // two steps per 30 fps frame
        { Frames(1.0 / 30.0, 30), 1f, 1f / 60f, 60 },
        // one step every other 120 fps frame
        { Frames(1.0 / 120.0, 30), 1f, 1f / 60f, 15 },
        // half time scale halves the steps
        { Frames(1.0 / 60.0, 60), 0.5f, 1f / 60f, 30 },
        // zero time scale steps nothing
        { Frames(1.0 / 60.0, 60), 0f, 1f / 60f, 0 },
        // a zero fixed step steps nothing
        { Frames(1.0 / 60.0, 60), 1f, 0f, 0 },
        // a stall runs at most the cap and drops the rest
        { [2.0, 1.0 / 60.0, 1.0 / 60.0], 1f, 1f / 60f, MaxSteps + 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void StepsBothWorldsOncePerFixedStepOfScaledTime(double[] frames, float timeScale, float fixedStep, long expected)
    {
        var clock = new Clock { TimeScale = timeScale, FixedDeltaTime = fixedStep };
        var physics = new PhysicsWorld(new Log());
        var physics2D = new Physics2DWorld();
        var stepper = new FixedStepper(clock, MaxSteps, physics, physics2D);

        var steps = 0L;
        foreach (var seconds in frames)
        {
            clock.BeginFrame((long)Math.Round(seconds * TimeSpan.TicksPerSecond));
            var run = stepper.Run();
            Assert.InRange(run, 0, MaxSteps);
            steps += run;
        }

        Assert.Equal(expected, steps);
        Assert.Equal(expected, physics.StepCount);
        Assert.Equal(expected, physics2D.StepCount);
    }

    // Frame lengths as a host derives them from a fixed frame time: whole ticks, so they jitter by one.
    private static double[] Frames(double seconds, int count)
    {
        var frames = new double[count];
        var elapsed = 0L;
        for (var i = 0; i < count; i++)
        {
            var next = (long)Math.Round((i + 1) * seconds * TimeSpan.TicksPerSecond);
            frames[i] = (next - elapsed) / (double)TimeSpan.TicksPerSecond;
            elapsed = next;
        }

        return frames;
    }
}
