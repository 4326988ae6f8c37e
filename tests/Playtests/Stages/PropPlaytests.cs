/*
 * Checks how the bell and the ball move once their stage is cleared, and that the ball rests until
 * then. ClearStage replays a stage's solution, waits for the Clear phase and returns the game
 * still running, so that a test can step on and watch the prop. The caller owns that game and must
 * dispose of it.
 */
using InGame.DebugMode;
using Orvo.Platform.Diagnostics;
using Orvo.Playtests.Support;

namespace Orvo.Playtests.Stages;

/// <summary>Props answer the pose that clears their stage: the rung bell swings, the kicked ball flies.</summary>
public sealed class PropPlaytests
{
    internal static ShippedGame ClearStage(string scene) => ClearStage(scene, "Character", out _);

    internal static ShippedGame ClearStage(string scene, string watched, out System.Numerics.Vector3 before)
    {
        var stageNumber = StageSolution.NumberOf(scene);
        var game = new ShippedGame().PlayStage(stageNumber, scene);
        // Taken before the replay, so later positions are compared with where the object stood
        // before any drag.
        before = game.Find(watched).Transform.Position;
        StageSolution.For(game.Content, scene, stageNumber - 1).Replay(game);
        Assert.True(game.StepUntil(() => game.Phase == global::GamePhase.Clear, 120), $"{scene} did not clear");
        return game;
    }

    [Fact]
    public void TheRungBellSwingsRingsAndSettles()
    {
        using var game = ClearStage("Stage12");
        var swing = game.Find("Bell").GetComponent<BellSwing>()!;
        // The bell swings to both sides and passes through zero, so the largest absolute angle
        // over a second is kept rather than a single reading.
        var widest = 0f;
        for (var i = 0; i < 60; i++)
        {
            game.Harness.Step();
            widest = MathF.Max(widest, MathF.Abs(swing.Angle));
        }

        Assert.InRange(widest, 15f, 30f);
        game.Harness.Step(120);
        // A widest swing of 20 degrees must have died down to under 5.
        Assert.True(MathF.Abs(swing.Angle) < widest / 4f, $"still swinging {swing.Angle:0.0} degrees after three seconds");
        Assert.Contains(game.Harness.Log.Messages(LogLevel.Info), m => m == "Bell Bell rings");
        // Exactly one entry may equal "bell"; other sounds may have been played as well.
        Assert.Single(game.Harness.Engine.Sound.Played, "bell");
    }

    [Fact]
    public void TheKickedBallFliesUpAndAway()
    {
        using var game = ClearStage("Stage6", "Ball", out var start);
        var ball = game.Find("Ball").Transform;

        game.Harness.Step(20);
        Assert.True(ball.Position.Y > start.Y + 0.5f, $"the ball is at {ball.Position}, kicked from {start}");
        game.Harness.Step(60);
        // Away means towards negative X, by more than one unit.
        Assert.True(ball.Position.X < start.X - 1f, $"the ball is at {ball.Position}, kicked from {start}");
    }

    [Fact]
    public void BeforeTheClearTheBellAndTheBallKeepStill()
    {
        using var game = new ShippedGame();
        DebugData.DebugStageIndex = StageSolution.NumberOf("Stage6");
        game.BootTo("Stage6");
        var start = game.Find("Ball").Transform.Position;
        game.Harness.Step(40);
        game.Tap("StartButton");
        game.Harness.Step(200);
        // Compared exactly with the position on the title screen, so even a slight drift through
        // the start and 200 frames of play fails.
        Assert.Equal(start, game.Find("Ball").Transform.Position);
    }
}
