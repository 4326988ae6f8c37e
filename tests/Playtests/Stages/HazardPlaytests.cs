/*
 * Drags a limb onto a hazard in a running stage and follows the failure through to the Miss phase.
 * The hazard's world position is projected to a screen point, the drag ends there, and the
 * matching failure object must become active within 60 frames. From then on BodyHeight supplies
 * the lowest body part at each check, and the minimum over the whole fall is held against the
 * floor.
 */
using System.Numerics;
using InGame.DebugMode;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Rendering;
using Orvo.Playtests.Support;

namespace Orvo.Playtests.Stages;

/// <summary>
/// Hazards fail the stage when the body touches them, at once and with their own failure sequence, and the body that
/// goes limp over them stays on the floor.
/// </summary>
public sealed class HazardPlaytests
{
    [Theory]
    [InlineData("Stage11", "RightHandAnchor", "HotStove", "Failure0")]
    [InlineData("Stage11", "LeftFootAnchor", "Puddle", "Failure1")]
    [InlineData("Stage20", "LeftFootAnchor", "Puddle", "Failure1")]
    public void TouchingAHazardFailsTheStageAtOnce(string scene, string anchor, string hazard, string failure)
    {
        using var game = new ShippedGame();
        DebugData.DebugStageIndex = StageSolution.NumberOf(scene);
        game.BootTo(scene);
        game.Harness.Step(40);
        game.Tap("StartButton");
        game.Harness.Step(45);

        var camera = Camera.FindMain(game.Harness.Engine)!;
        var at = game.Find(hazard).Transform.Position;
        // The hazard's X and Y are taken at the anchor's own depth, so the projected point is
        // where the limb itself would cover them.
        at.Z = game.Find(anchor).Transform.Position.Z;
        var screen = camera.WorldToScreenPoint(at);
        StageSolution.DragToScreen(game, anchor, new Vector2(screen.X, screen.Y));

        Assert.True(game.StepUntil(() => game.Find(failure).ActiveSelf, 60), $"touching {hazard} with {anchor} did not start {failure}");
        Assert.Contains(game.Harness.Log.Messages(LogLevel.Info), m => m.StartsWith($"Hazard {hazard} touched", StringComparison.Ordinal));
        var ragdolls = BodyHeight.Ragdolls(game.Scene);
        // Starts at infinity so that the first real sample replaces it.
        var lowest = (Height: float.PositiveInfinity, Part: "");
        Assert.True(
            game.StepUntil(
                () =>
                {
                    // Sampled inside the wait, so a part that dips through the floor and comes
                    // back up is still caught.
                    lowest = BodyHeight.Lower(lowest, BodyHeight.Lowest(ragdolls));
                    return game.Phase == global::GamePhase.Miss;
                },
                60 * 5),
            $"phase {game.Phase}");
        Assert.True(lowest.Height >= -BodyHeight.Slop, $"after touching {hazard}, {lowest.Part} went {-lowest.Height:0.0000} m below the floor");
    }
}
