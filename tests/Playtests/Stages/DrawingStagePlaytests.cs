/*
 * Plays the drawing stage and watches the gate that holds the ball, together with the ball's
 * distance from where it began. The tests cover a line drawn during play, the same line drawn on
 * the title, and the GO button in both phases. Each one sets the debug stage number before
 * booting, and the line comes from the stage's stored solution, replayed through the game.
 */
using System.Numerics;
using InGame.DebugMode;
using Orvo.Playtests.Support;

namespace Orvo.Playtests.Stages;

/// <summary>
/// The drawing stage gives the player the play time to draw: its ball waits for the first finished line or for GO,
/// which shows only during play while the ball still waits.
/// </summary>
public sealed class DrawingStagePlaytests
{
    private const string Scene = "Stage13";
    private static readonly int s_stageNumber = StageSolution.NumberOf(Scene);

    [Fact]
    public void TheBallWaitsBehindItsGateUntilTheFirstLineIsDrawn()
    {
        using var game = new ShippedGame();
        DebugData.DebugStageIndex = s_stageNumber;
        game.BootTo(Scene);
        game.Harness.Step(40);
        game.Tap("StartButton");
        var ball = game.Find("Ball").Transform;
        // Keeps the position as a value, so it stays the starting point while the ball moves.
        var start = ball.Position;

        // Six seconds at 60 frames a second, long enough for a ball that was not held to roll or
        // fall well past the 0.05 allowed below.
        game.Harness.Step(60 * 6);
        Assert.True(Vector3.Distance(start, ball.Position) < 0.05f, $"the ball moved from {start} to {ball.Position} before anything was drawn");
        Assert.True(game.Find("Gate").ActiveSelf);

        // The solution is looked up by an index from 0, hence the stage number less one. Replaying
        // it draws the line that should open the gate.
        StageSolution.For(game.Content, Scene, s_stageNumber - 1).Replay(game);
        game.Harness.Step(30);
        Assert.False(game.Find("Gate").ActiveSelf);
        Assert.True(Vector3.Distance(start, ball.Position) > 0.1f, "the ball did not set off once the line was drawn");
        Assert.True(game.StepUntil(() => game.Phase == global::GamePhase.Clear, 300), $"the ball did not reach the basket; phase {game.Phase}");
    }

    [Fact]
    public void ALineDrawnOnTheTitleScreenDoesNotOpenTheGate()
    {
        using var game = new ShippedGame();
        DebugData.DebugStageIndex = s_stageNumber;
        game.BootTo(Scene);
        game.Harness.Step(40);

        // The same line that opens the gate during play, so a gate still closed here is down to
        // the phase and not to the drawing.
        StageSolution.For(game.Content, Scene, s_stageNumber - 1).Replay(game);
        game.Harness.Step(10);

        Assert.Equal(global::GamePhase.Title, game.Phase);
        Assert.True(game.Find("Gate").ActiveSelf);
    }

    [Fact]
    public void GoLetsTheBallGoDuringPlayAndThenHides()
    {
        using var game = new ShippedGame();
        DebugData.DebugStageIndex = s_stageNumber;
        game.BootTo(Scene);
        var go = game.Find("GoButton").GetComponent<GoButton>()!;
        var ball = game.Find("Ball").Transform;
        var start = ball.Position;
        game.Harness.Step(40);

        // On the title GO is hidden, away from START so a second tap on START cannot press it, and a press where it
        // sits lets nothing go.
        Assert.False(go.IsShown);
        var goRect = game.Find("GoButton").GetComponent<Orvo.Platform.UI.RectTransform>()!.Rect;
        var startRect = game.Find("StartButton").GetComponent<Orvo.Platform.UI.RectTransform>()!.Rect;
        // Two rectangles are apart when one ends before the other begins on at least one axis. If
        // GO ended at x 100 and START began at x 120, the first comparison alone would be enough.
        Assert.True(goRect.XMax < startRect.X || goRect.X > startRect.XMax || goRect.YMax < startRect.Y || goRect.Y > startRect.YMax, $"GO {goRect} overlaps START {startRect}");
        game.Tap("GoButton");
        game.Harness.Step(10);
        Assert.Equal(global::GamePhase.Title, game.Phase);
        Assert.True(game.Find("Gate").ActiveSelf);

        game.Tap("StartButton");
        // GO is expected only once the standby after START has passed, so checking it right after
        // the tap would be too early.
        game.Harness.Step(ShippedGame.StandbyFrames);
        Assert.True(go.IsShown);
        Assert.Equal(1f, game.Find("GoButton").GetComponent<Orvo.Platform.UI.CanvasGroup>()!.Alpha);
        Assert.True(game.Find("Gate").ActiveSelf);

        // The same tap that did nothing on the title must now open the gate. GO then has to hide,
        // as no ball is left waiting, and its alpha is checked along with IsShown so that the
        // state and the drawing agree.
        game.Tap("GoButton");
        game.Harness.Step(30);
        Assert.False(game.Find("Gate").ActiveSelf);
        Assert.True(Vector3.Distance(start, ball.Position) > 0.1f, "GO did not let the ball go");
        Assert.False(go.IsShown);
        Assert.Equal(0f, game.Find("GoButton").GetComponent<Orvo.Platform.UI.CanvasGroup>()!.Alpha);
    }
}
