using InGame.DebugMode;
using Orvo.Platform.Diagnostics;
using Orvo.Playtests.Support;

namespace Orvo.Playtests.Stages;

public sealed class IntroStartPlaytests
{
    public static TheoryData<int, string> Stages()
    {
        var data = new TheoryData<int, string>();
        var names = StageSolution.StageNames(GameComposition.LoadContent());
        for (var i = 0; i < names.Count; i++)
        {
            data.Add(i + 1, names[i]);
        }

        return data;
    }

    /// <summary>A player who never taps START gets play when the introduction ends; every stage must still clear.</summary>
    [Theory]
    [MemberData(nameof(Stages))]
    public void AStageStartedByTheEndOfItsIntroductionStillClears(int stageNumber, string scene)
    {
        using var game = new ShippedGame();
        DebugData.DebugStageIndex = stageNumber;
        game.BootTo(scene);
        Assert.True(game.StepUntil(() => game.Phase == global::GamePhase.Play, 20 * 60), $"{scene}: the introduction never began play");
        game.Harness.Step(45);

        StageSolution.For(game.Content, scene, stageNumber - 1).Replay(game);

        Assert.True(game.StepUntil(() => game.Phase == global::GamePhase.Clear, 180), $"{scene} did not clear; phase {game.Phase}");
        Assert.Contains($"NextStage {stageNumber}", game.Harness.Log.Messages(LogLevel.Info));
        Assert.Equal(0, game.Harness.Engine.Log.ErrorCount);
    }
}
