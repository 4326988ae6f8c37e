/*
 * Plays every numbered stage without tapping START: it waits for the introduction to begin play,
 * replays the stage's stored solution and expects a clear with no logged errors.
 */
using InGame.DebugMode;
using Orvo.Platform.Diagnostics;
using Orvo.Playtests.Support;

namespace Orvo.Playtests.Stages;

public sealed class IntroStartPlaytests
{
    /// <summary>A player who never taps START gets play when the introduction ends; every stage must still clear.</summary>
    [Theory]
    [MemberData(nameof(StageSolution.NumberedStages), MemberType = typeof(StageSolution))]
    public void AStageStartedByTheEndOfItsIntroductionStillClears(int stageNumber, string scene)
    {
        using var game = new ShippedGame();
        DebugData.DebugStageIndex = stageNumber;
        game.BootTo(scene);
        Assert.True(game.StepUntil(() => game.Phase == global::GamePhase.Play, 20 * 60), $"{scene}: the introduction never began play");
        // Anchors need 0.3 s (18 frames) to reach their bones and the solver 20 more to fade in,
        // so dragging before frame 38 would be too early.
        game.Harness.Step(45);

        StageSolution.For(game.Content, scene, stageNumber - 1).Replay(game);

        Assert.True(game.StepUntil(() => game.Phase == global::GamePhase.Clear, 180), $"{scene} did not clear; phase {game.Phase}");
        // The stage number counts from one, so it equals the zero-based index of the stage that
        // follows.
        Assert.Contains($"NextStage {stageNumber}", game.Harness.Log.Messages(LogLevel.Info));
        Assert.Equal(0, game.Harness.Engine.Log.ErrorCount);
    }
}
