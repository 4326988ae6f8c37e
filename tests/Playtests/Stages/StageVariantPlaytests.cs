using Orvo.Playtests.Support;

namespace Orvo.Playtests.Stages;

public sealed class StageVariantPlaytests
{
    private const string MissStage = "Stage11";
    private const string VariantStage = "Stage10";

    /// <summary>
    /// With no area touched, the time runs out and Failure0 plays. Puddle is the case that tells a
    /// real choice from that default.
    /// </summary>
    [Theory]
    [InlineData(null, "Failure0")]
    [InlineData("HotStove", "Failure0")]
    [InlineData("Puddle", "Failure1")]
    public void TheLastMissAreaTouchedChoosesTheFailureThatPlays(string? area, string failure)
    {
        using var game = Boot(MissStage, out _);
        if (area is not null)
        {
            // The right foot steps onto the area through the pointer, like a careless player.
            var camera = Platform.Rendering.Camera.FindMain(game.Harness.Engine)!;
            var foot = game.Find("RightFootAnchor").Transform.Position;
            var at = game.Find(area).Transform.Position;
            // The drag keeps the foot at its own depth, so the target is projected at that depth
            // too; otherwise perspective could put the end point off the area.
            at.Z = foot.Z;
            var from = camera.WorldToScreenPoint(foot);
            var to = camera.WorldToScreenPoint(at);
            game.Harness.Press(new(from.X, from.Y));
            game.Harness.DragTo(new(from.X, from.Y), new(to.X, to.Y), 20);
            game.Harness.Release();
        }

        // The 1560 frames are 26 s, enough for the untouched case to run out of time and play its
        // failure.
        Assert.True(game.StepUntil(() => game.Phase == global::GamePhase.Miss, 26 * 60), $"no miss; phase {game.Phase}");
        var other = failure == "Failure0" ? "Failure1" : "Failure0";
        Assert.True(game.Find(failure).ActiveSelf);
        Assert.False(game.Find(other).ActiveSelf);
        Assert.Equal(0, game.Harness.Engine.Log.ErrorCount);
    }

    // The lean stage's mirrored pair must both be seen although the cycle of stages has an even length: it has three
    // variants, so three laps show each of them once.
    [Fact]
    public void TheLeanStageShowsEachOfItsThreeVariantsOnceInThreeLaps()
    {
        var shown = new List<string>();
        foreach (var lap in new[] { 0, 1, 2 })
        {
            using var probe = new ShippedGame();
            var names = StageSolution.StageNames(probe.Content).Count;
            using var game = Boot(VariantStage, out var stageNumber, lap * names);
            var active = new[] { "Variant0", "Variant1", "Variant2" }.Where(v => game.Find(v).ActiveSelf).ToList();
            Assert.Single(active);
            shown.Add(active[0]);
        }

        // Lap 1 keeps the right lean it always showed first; the mirror comes on lap 2.
        Assert.Equal(["Variant1", "Variant0", "Variant2"], shown);
    }

    private static ShippedGame Boot(string scene, out int stageNumber, int lapOffset = 0)
    {
        var game = new ShippedGame();
        stageNumber = StageSolution.StageNames(game.Content).ToList().IndexOf(scene) + 1 + lapOffset;
        return game.PlayStage(stageNumber, scene);
    }
}
