using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;
using Orvo.Tests.Time;

namespace Orvo.Platform.Tests.Time;

public sealed class HeadlessHostPacingTests
{
    private static readonly TimeSpan s_frame = TimeSpan.FromMilliseconds(100);

    [Fact]
    public void PacedFramesRunOneAFrameLengthApartOnTheWallClockAndAStallIsNotMadeUpInABurst()
    {
        var clock = new WatchedClock();
        using var engine = new Engine(new EngineOptions { Scenes = new CodeSceneSource().Add("S", _ => []) });
        engine.Start([], "S");
        var host = new HeadlessHost(engine, s_frame.TotalSeconds);
        var runner = new Thread(() => host.RunPaced(6, clock));
        runner.Start();

        // On time: one frame, then a wait of one frame length, and no frame runs until the clock has moved on.
        Assert.True(clock.WaitForTimers(1));
        Assert.Equal(1, engine.Clock.FrameCount);
        clock.Advance(s_frame);
        Assert.True(clock.WaitForTimers(2));
        Assert.Equal(2, engine.Clock.FrameCount);

        // A whole second lost (ten frames' worth): the frame that was due and two more run at once, the schedule
        // falling at most a frame behind, and then the pace is back; the lost frames are not run in a burst.
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(clock.WaitForTimers(3));
        Assert.Equal(5, engine.Clock.FrameCount);
        clock.Advance(s_frame);
        Assert.True(clock.WaitForTimers(4));
        Assert.Equal(6, engine.Clock.FrameCount);
        clock.Advance(s_frame);

        Assert.True(runner.Join(TimeSpan.FromSeconds(20)));
        Assert.Equal(6, engine.Clock.FrameCount);
        Assert.All(clock.DueTimes, due => Assert.Equal(s_frame, due));
    }
}
