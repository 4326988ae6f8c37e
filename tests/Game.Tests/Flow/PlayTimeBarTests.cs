/*
 * Checks that PlayTimeBar follows the stage's PlayingTimer, with the fill's right anchor as the
 * fraction of time left and the image colour as the warning. Start builds the timer, the bar and
 * its fill, and steps once; each test then enters Play and counts steps, sixty to the second.
 */
using Orvo.Game.Tests.Support;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;
using Orvo.Platform.UI;
using Orvo.Timer;

namespace Orvo.Game.Tests.Flow;

[Collection("Statics")]
public sealed class PlayTimeBarTests
{
    private static HeadlessHarness Start(float playTime, out PlayTimeBar bar)
    {
        PlayTimeBar? made = null;
        var game = GameHarness.Create(new CodeSceneSource().Add("Stage1", s => GameHarness.Stage(s, scene =>
        {
            var timer = scene.CreateObject("PlayingTimer");
            timer.AddComponent<PlayingTimer>().SetTimeLimit(playTime);
            scene.FindObject("InGameInstaller")!.GetComponent<InGameInstaller>()!.playingTimerObject = timer;
            var fill = scene.CreateObject("Fill");
            made = scene.CreateObject("Bar").AddComponent<PlayTimeBar>();
            made.fill = fill.AddComponent<RectTransform>();
            made.fillImage = fill.AddComponent<Image>();
        })), ["Stage1"]).StartGame("Stage1");
        game.Step();
        bar = made!;
        return game;
    }

    private static IGamePhase Phase(HeadlessHarness game) => game.Engine.ProjectScope.Resolve<IGamePhase>();

    [Fact]
    public void TheBarDrainsOverThePlayTimeAndTurnsToTheWarningColourForTheLastThreeSeconds()
    {
        using var game = Start(10f, out var bar);
        // Half a second passes before play, and the bar must still be exactly full.
        game.Step(30);
        Assert.Equal(1f, bar.fill!.AnchorMax.X);

        Phase(game).ChangePhase(global::GamePhase.Play);
        game.Step(300);
        Assert.Equal(0.5f, bar.fill.AnchorMax.X, 2);
        Assert.Equal(bar.normalColor, bar.fillImage!.Color);

        // With the 300 steps above this makes 419, about 6.98 seconds, leaving just over three.
        // Two more steps make 421 and leave about 2.98, so the colour change is pinned to within
        // two steps.
        game.Step(119);
        Assert.Equal(bar.normalColor, bar.fillImage.Color);
        game.Step(2);
        Assert.Equal(bar.warningColor, bar.fillImage.Color);

        // The total of 621 steps runs past the ten-second limit, so the bar must stop at zero and
        // not go negative.
        game.Step(200);
        Assert.Equal(0f, bar.fill.AnchorMax.X);
    }

    [Fact]
    public void TheBarStopsWhereTheClearLeftIt()
    {
        using var game = Start(10f, out var bar);
        Phase(game).ChangePhase(global::GamePhase.Play);
        game.Step(150);
        Phase(game).ChangePhase(global::GamePhase.Clear);
        var left = bar.fill!.AnchorMax.X;

        // Only 7.5 seconds were left at the clear, so ten more would empty the bar if it were
        // still draining.
        game.Step(600);

        Assert.Equal(0.75f, left, 2);
        Assert.Equal(left, bar.fill.AnchorMax.X);
        Assert.Equal(bar.normalColor, bar.fillImage!.Color);
    }
}
