using InGame.DebugMode;
using Orvo.Platform.Diagnostics;
using Orvo.Playtests.Support;

namespace Orvo.Playtests.Stages;

public sealed class StageSolutionPlaytests
{
    [Theory]
    [MemberData(nameof(StageSolution.NumberedStages), MemberType = typeof(StageSolution))]
    public void ReplayingTheSolutionThroughThePointerClearsTheStage(int stageNumber, string scene)
    {
        using var game = new ShippedGame().PlayStage(stageNumber, scene);

        StageSolution.For(game.Content, scene, stageNumber - 1).Replay(game);

        // A drawing stage's ball takes a few seconds to roll down the ramp, over the line and into the basket.
        Assert.True(game.StepUntil(() => game.Phase == global::GamePhase.Clear, 300), $"{scene} did not clear; phase {game.Phase}");
        Assert.Contains($"NextStage {stageNumber}", game.Harness.Log.Messages(LogLevel.Info));
        Assert.Equal(0, game.Harness.Engine.Log.ErrorCount);
    }

    // Four seconds of play with no touch: a stage that clears on its own (a ball that falls into its goal, a zone the
    // idle body brushes) has no puzzle.
    [Theory]
    [MemberData(nameof(StageSolution.NumberedStages), MemberType = typeof(StageSolution))]
    public void LeftAloneTheStageDoesNotClear(int stageNumber, string scene)
    {
        using var game = new ShippedGame();
        DebugData.DebugStageIndex = stageNumber;
        game.BootTo(scene);
        game.Harness.Step(ShippedGame.TitleFrames);
        game.Tap("StartButton");
        game.Harness.Step(240);

        Assert.Equal(global::GamePhase.Play, game.Phase);
    }
}
