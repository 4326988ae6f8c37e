/*
 * Checks the life of PlayingTimer: it waits at the full limit before play, counts down during
 * Play, and signals time-up once, unless a clear or a miss stops it first. Start wires the timer
 * into the stage installer, steps once and collects time-up signals in a list, so a test can check
 * both whether the signal came and how often.
 */
using Orvo.ClearJadge;
using Orvo.Game.Tests.Support;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;
using Orvo.Timer;
using R3;

namespace Orvo.Game.Tests.Flow;

[Collection("Statics")]
public sealed class PlayingTimerTests
{
    private static HeadlessHarness Start(float playTime, out PlayingTimer timer, out List<string> timeUps)
    {
        // The timer and the list are built in locals because C# lambdas cannot capture out
        // parameters; the out values are assigned once the stage has started.
        PlayingTimer? made = null;
        var game = GameHarness.Create(new CodeSceneSource().Add("Stage1", s => GameHarness.Stage(s, scene =>
        {
            var obj = scene.CreateObject("PlayingTimer");
            made = obj.AddComponent<PlayingTimer>();
            made.SetTimeLimit(playTime);
            scene.FindObject("InGameInstaller")!.GetComponent<InGameInstaller>()!.playingTimerObject = obj;
        })), ["Stage1"]).StartGame("Stage1");
        game.Step();
        timer = made!;
        var seen = new List<string>();
        timer.ObservableTimeUp.Subscribe(_ => seen.Add("time-up"));
        timeUps = seen;
        return game;
    }

    private static IGamePhase Phase(HeadlessHarness game) => game.Engine.ProjectScope.Resolve<IGamePhase>();

    [Fact]
    public void TheTimerRunsOutAfterThePlayTimeAndClosesTheJudgement()
    {
        using var game = Start(2f, out var timer, out var timeUps);
        Phase(game).ChangePhase(global::GamePhase.Play);
        Assert.True(game.ActiveScene.Scope.Resolve<IClearJadgeManager>().IsJudging);

        game.Step(60);
        Assert.Equal(1f, timer.RemainingTime, 2);
        Assert.Empty(timeUps);

        // This makes 121 steps against a limit of 120, the extra one leaving room for rounding in
        // the summed frame times.
        game.Step(61);
        Assert.Equal(["time-up"], timeUps);
        Assert.Equal(0f, timer.RemainingTime);
        Assert.False(game.ActiveScene.Scope.Resolve<IClearJadgeManager>().IsJudging);
    }

    [Theory]
    [InlineData(global::GamePhase.Clear)]
    [InlineData(global::GamePhase.Miss)]
    public void AClearOrAMissStopsTheTimerAndFreezesTheTimeLeft(global::GamePhase ending)
    {
        using var game = Start(2f, out var timer, out var timeUps);
        Phase(game).ChangePhase(global::GamePhase.Play);
        game.Step(90);

        Phase(game).ChangePhase(ending);
        var left = timer.RemainingTime;
        game.Step(300);
        // Ninety steps used 1.5 of the 2 seconds. Neither five more seconds nor a forced time-up
        // may signal once the phase has ended, and the time left stays at its frozen value.
        timer.ForceTimeUp();

        Assert.Empty(timeUps);
        Assert.Equal(0.5f, left, 2);
        Assert.Equal(left, timer.RemainingTime);
    }

    [Fact]
    public void ForcingTimeUpSignalsOnceAndTheTimerDoesNotFireLater()
    {
        using var game = Start(1f, out var timer, out var timeUps);
        Phase(game).ChangePhase(global::GamePhase.Play);
        game.Step(10);

        timer.ForceTimeUp();
        timer.ForceTimeUp();
        // Two seconds pass the one-second limit, so a countdown still running after the forced end
        // would add a second signal.
        game.Step(120);

        Assert.Equal(["time-up"], timeUps);
    }

    [Fact]
    public void BeforePlayTheWholePlayTimeIsLeft()
    {
        using var game = Start(12f, out var timer, out _);
        game.Step(100);
        // The check is exact, so not even one frame's time may be taken off before play begins.
        Assert.Equal(12f, timer.RemainingTime);
    }
}
