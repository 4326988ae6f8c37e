/*
 * Checks that R3 timers run on the engine's TimeProvider, and so on game frames rather than wall
 * time. TimerProbe arms a one-shot timer in OnStart and records the frame it fires on; the tests
 * set its delay while the scene is built, step the harness and read that frame back.
 */
using Orvo.Platform.Hosting;
using Orvo.Platform.Reactive;
using Orvo.Platform.Scenes;
using R3;

namespace Orvo.Platform.Tests.Reactive;

public sealed class GameClockTimerTests
{
    private sealed class TimerProbe : Component
    {
        /// <summary>
        /// Must be set before the first frame, because OnStart reads it once to arm the timer.
        /// </summary>
        public double Seconds { get; set; }

        /// <summary>
        /// Stays -1 until the timer fires, which lets a test tell "never fired" from any real
        /// frame.
        /// </summary>
        public long FiredOnFrame { get; private set; } = -1;

        /// <summary>
        /// AddTo ties the subscription to the component, so destroying the component cancels a
        /// timer that is still pending.
        /// </summary>
        protected override void OnStart() =>
            Observable.Timer(TimeSpan.FromSeconds(Seconds), Engine.TimeProvider)
                .Subscribe(this, static (_, self) => self.FiredOnFrame = self.Engine.Clock.FrameCount)
                .AddTo(this);
    }

    [Theory]
    [InlineData(0.3, 1.0 / 60, 19)]
    [InlineData(3.5, 1.0 / 60, 211)]
    [InlineData(0.1, 1.0 / 60, 7)]
    [InlineData(3.5, 1.0 / 30, 106)]
    public void OneShotTimerFiresOnTheFrameTheGameClockPassesIt(double seconds, double frameTime, long expectedFrame)
    {
        TimerProbe? probe = null;
        using var game = new HeadlessHarness(new CodeSceneSource().Add("S", scene =>
        {
            probe = scene.CreateObject("p").AddComponent<TimerProbe>();
            probe.Seconds = seconds;
        }), frameSeconds: frameTime).Start("S");

        // Armed at the start of frame 1, so it fires on frame 1 + seconds / frameTime.
        game.Step((int)expectedFrame + 5);

        Assert.Equal(expectedFrame, probe!.FiredOnFrame);
    }

    [Fact]
    public void TimerTiedToAComponentDoesNotFireAfterTheComponentIsDestroyed()
    {
        TimerProbe? probe = null;
        using var game = new HeadlessHarness(new CodeSceneSource().Add("S", scene =>
        {
            probe = scene.CreateObject("p").AddComponent<TimerProbe>();
            probe.Seconds = 0.5;
        })).Start("S");

        // The first step runs OnStart and arms the timer, which would be due on frame 31.
        // Destroying the owner after frame 2 and running 60 more goes well past that.
        game.Step(2);
        probe!.Owner.Destroy();
        game.Step(60);

        Assert.Equal(-1, probe.FiredOnFrame);
        // Silence alone is not enough: the provider must have let go of the timer too.
        Assert.Equal(0, game.Engine.TimeProvider.ArmedTimerCount);
    }
}
