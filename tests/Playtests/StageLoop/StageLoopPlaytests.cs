/*
 * Follows a booted game through the ways a stage can end or change: clear, time-out, skip, back
 * and reload, plus an application pause and resume during play. Each test steps frames until a
 * phase or a scene load count is reached, with a frame limit so that a stalled loop fails instead
 * of hanging. Progress is checked in the running game and, through SavedIndex, in the preferences
 * file.
 */
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Storage;
using Orvo.Platform.Timeline;
using Orvo.Playtests.Support;

namespace Orvo.Playtests.StageLoop;

public sealed class StageLoopPlaytests
{
    /// <summary>
    /// Opens the file anew instead of asking the running game, so it shows what has really been
    /// saved. The default of -1 tells a missing key from a saved index 0, and the separate Log
    /// keeps its messages out of the game's error count.
    /// </summary>
    private static int SavedIndex(ShippedGame game) => Preferences.Open(game.PrefsPath, new Log()).GetInt("GameModeIndex", -1);

    [Fact]
    public void StartButtonBeginsPlayAndPausesTheIntroductionThenAClearLoadsTheNextStage()
    {
        using var game = new ShippedGame().BootTo("Stage1");
        game.Harness.Step(40);
        Assert.Equal(global::GamePhase.Title, game.Phase);

        game.Tap("StartButton");

        Assert.Equal(global::GamePhase.Play, game.Phase);
        var intro = game.Find("Intro").GetComponent<TimelineDirector>()!;
        Assert.Equal(TimelinePlayState.Paused, intro.State);

        // Placing the right hand on its success area is enough to clear this stage, and the phase
        // has to be Clear as soon as the move returns.
        game.Move("RightHandAnchor", game.Find("SuccessAreaRight").Transform.Position);

        Assert.Equal(global::GamePhase.Clear, game.Phase);
        Assert.Contains("NextStage 1", game.Harness.Log.Messages(LogLevel.Info));
        // An absolute count that includes the loads made while booting, so a change to the boot
        // sequence changes this number too.
        Assert.True(game.StepUntil(() => game.Harness.Engine.Scenes.LoadCount == 4, 215));
        Assert.Equal(1, SavedIndex(game));
        Assert.Equal(0, game.Harness.Engine.Log.ErrorCount);
    }

    [Fact]
    public void AResumeDuringPlayReportsAnotherActivationToTheSocialSdk()
    {
        using var game = new ShippedGame().BootTo("Stage1");
        game.Tap("StartButton");
        game.Harness.Step(5);
        var social = game.Harness.Engine.ProjectScope.Resolve<Orvo.Platform.OutsideServices.LocalSocialSdk>();
        var activations = social.Calls.Count(c => c == "ActivateApp");
        Assert.True(activations >= 1, "the boot scene's start-up reports the first activation");

        // No frame is stepped between or after these calls, so the extra activation must be
        // reported by the resume itself. The pair may add one report, not two.
        game.Harness.Engine.SetApplicationPaused(true);
        game.Harness.Engine.SetApplicationPaused(false);

        Assert.Equal(activations + 1, social.Calls.Count(c => c == "ActivateApp"));
        Assert.Equal(0, game.Harness.Engine.Log.ErrorCount);
    }

    [Fact]
    public void WithoutInputTheTimeRunsOutTheFailurePlaysThePhaseTurnsToMissAndTheStageReloads()
    {
        using var game = new ShippedGame().BootTo("Stage1");
        // Taken before anything fails, so the reload at the end is measured as one load more than
        // this.
        var loads = game.Harness.Engine.Scenes.LoadCount;

        Assert.True(game.StepUntil(() => game.Phase == global::GamePhase.Play, 200));
        Assert.True(game.Find("Failure0").ActiveSelf is false);
        // The limit is 1205 frames: twenty seconds at 60 frames a second, and five to spare. The
        // failure object must appear first and the phase may turn to Miss up to 120 frames later,
        // so the two are waited for in that order.
        Assert.True(game.StepUntil(() => game.Find("Failure0").ActiveSelf, 20 * 60 + 5));
        Assert.True(game.StepUntil(() => game.Phase == global::GamePhase.Miss, 120));
        Assert.False(game.Find("Goals").ActiveSelf);

        Assert.True(game.StepUntil(() => game.Harness.Engine.Scenes.LoadCount == loads + 1, 215));
        Assert.Equal("Stage1", game.Scene.Name);
        Assert.Equal(0, game.Progress.GetStageIndex());
    }

    [Fact]
    public void SkipAdvancesBackStepsAndReloadKeepsTheStage()
    {
        using var game = new ShippedGame().BootTo("Stage1");
        game.Harness.Step(40);
        game.Tap("StartButton");
        game.Harness.Step(15);

        game.Tap("SkipButton");
        Assert.True(game.StepUntil(() => game.Harness.Engine.Scenes.LoadCount == 4, 10));
        Assert.Equal(1, game.Progress.GetStageIndex());
        Assert.Equal(global::GamePhase.Title, game.Phase);
        game.Harness.Step(40);
        // The counter shows the index plus one, so index 1 reads as STAGE 2.
        Assert.Equal("STAGE 2", game.Find("StageCounter").GetComponent<Orvo.Platform.UI.Label>()!.Text);

        game.Tap("BackButton");
        game.Harness.Step();
        Assert.Equal(0, game.Progress.GetStageIndex());
        Assert.Equal(0, SavedIndex(game));

        game.Harness.Step(40);
        // A second step back from the first stage must leave the index at 0 and not take it to -1.
        game.Tap("BackButton");
        game.Harness.Step();
        Assert.Equal(0, game.Progress.GetStageIndex());

        game.Harness.Step(40);
        game.Tap("StartButton");
        game.Harness.Step(15);
        // Read just before the tap, as the skip and the steps back have added loads of their own.
        // Reload must add one within a single frame and keep the index.
        var loads = game.Harness.Engine.Scenes.LoadCount;
        game.Tap("ReloadButton");
        game.Harness.Step();
        Assert.Equal(loads + 1, game.Harness.Engine.Scenes.LoadCount);
        Assert.Equal(0, game.Progress.GetStageIndex());
    }
}
