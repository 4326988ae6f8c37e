/*
 * Checks that the debug pattern flag picks which of Stage3's two goal groups is active. The flag
 * counts when a scene loads: the first test sets it before booting, the second flips it in the
 * menu and has to reload before the groups change over.
 */
using InGame.DebugMode;
using Orvo.Playtests.Support;

namespace Orvo.Playtests.Stages;

public sealed class DebugVariantPlaytests
{
    [Theory]
    [InlineData(false, "NormalGoals", "DebugGoals")]
    [InlineData(true, "DebugGoals", "NormalGoals")]
    public void TheDebugPatternFlagShowsOnlyTheStagesDebugVariant(bool debugPattern, string shown, string hidden)
    {
        using var game = new ShippedGame();
        DebugData.DebugStageIndex = StageSolution.NumberOf("Stage3");
        // Has to be set before BootTo, since the loading scene is what acts on it.
        DebugData.DebugPattern = debugPattern;
        game.BootTo("Stage3");

        Assert.True(game.Find(shown).ActiveSelf);
        Assert.False(game.Find(hidden).ActiveSelf);
    }

    [Fact]
    public void TheDebugPatternToggleInTheMenuTakesEffectWithTheNextLoad()
    {
        using var game = new ShippedGame();
        DebugData.DebugStageIndex = StageSolution.NumberOf("Stage3");
        game.BootTo("Stage3");
        game.Tap("DebugOpenButton");
        game.Harness.Step();

        game.Tap("StagePatternToggle");
        Assert.True(DebugData.DebugPattern);
        // The toggle leaves the scene already loaded as it is; only the reload below swaps the
        // groups.
        Assert.True(game.Find("NormalGoals").ActiveSelf);

        game.Scene.Scope.Resolve<IGameMain>().ReloadScene();
        game.Harness.Step(2);
        Assert.True(game.Find("DebugGoals").ActiveSelf);
        Assert.False(game.Find("NormalGoals").ActiveSelf);
    }
}
