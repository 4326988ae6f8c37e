/*
 * Runs the play clock for thirty frames, through a scene change and through an interstitial reset,
 * comparing it with a sum of the engine's frame times kept by the test.
 */
using KestLib.Utility;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;

namespace Orvo.Game.Tests.Common;

[Collection("Statics")]
public sealed class TimeBehaviourTests
{
    [Fact]
    public void SpansAccumulateScaledFrameTimeAcrossSceneLoadsAndTheInterstitialResetShowsNextFrame()
    {
        TimeBehaviour? clock = null;
        var scenes = new CodeSceneSource()
            .Add("A", scene => clock = scene.CreateObject("Time").AddComponent<TimeBehaviour>())
            .Add("B", _ => { });
        using var game = new HeadlessHarness(scenes, bindStatics: true).Start("A", new ProjectInstaller());
        var time = game.Engine.ProjectScope.Resolve<ITimeUtillity>();

        var expected = 0f;
        for (var i = 0; i < 30; i++)
        {
            game.Step();
            expected += game.Engine.Clock.DeltaTime;
        }

        // Exact float equality holds because the test adds the same frame times in the same order
        // as the clock.
        Assert.Equal(expected, time.PlayingTime);
        game.Engine.Scenes.Load("B");
        // Halving the time scale shows that the clock counts scaled time, not real time.
        game.Engine.Clock.TimeScale = 0.5f;
        game.Step();
        expected += game.Engine.Clock.DeltaTime;
        Assert.False(clock!.IsDestroyed);
        Assert.Equal(expected, time.PlayingTime);

        var before = time.IntervalBeforeInterstitial;
        clock.ShowedInterstitial();
        // The reset is deferred: the old interval stays readable until the next frame, which then
        // leaves just its own delta. Total playing time is not reset.
        Assert.Equal(before, time.IntervalBeforeInterstitial);
        game.Step();
        expected += game.Engine.Clock.DeltaTime;
        Assert.Equal(game.Engine.Clock.DeltaTime, time.IntervalBeforeInterstitial);
        Assert.Equal(expected, time.PlayingTime);
    }
}
