/*
 * Checks when the phase screens become visible and touchable, by stepping a set number of frames
 * and reading alpha and raycast flags. A frame is 1/60 s, so the step counts are tied to the
 * screens' delay and fade times.
 */
using Orvo.Platform.UI;
using Orvo.Playtests.Support;

namespace Orvo.Playtests.StageLoop;

public sealed class ScreenPlaytests
{
    [Fact]
    public void TheTitleScreenFadesInAfterItsDelayAndOnlyThenTakesTouches()
    {
        // Starts the harness directly because BootTo runs one more frame after the scene loads,
        // which would shift the timing measured below.
        using var game = new ShippedGame();
        game.Harness.Start("Boot", [.. GameComposition.ProjectInstallers(game.Content)]);
        Assert.True(game.StepUntil(() => game.Harness.Engine.Scenes.ActiveScene?.Name == "Stage1", 10));
        var title = game.Find("TitleScreen");
        var group = title.GetComponent<CanvasGroup>()!;
        var image = title.GetComponent<Image>()!;

        // Delay 0.3 s, then a 0.2 s fade: still hidden at 0.25 s, fully shown and touchable after 0.55 s.
        game.Harness.Step(15);
        Assert.Equal(0f, group.Alpha);
        Assert.False(image.RaycastTarget);
        Assert.False(game.Harness.Engine.Ui.EventSystem.IsPointerOverUI(game.Find("StartButton").GetComponent<RectTransform>()!.Rect.Center));
        // That makes 35 frames, about 0.58 s, just past the 0.5 s at which the fade ends.
        game.Harness.Step(20);
        Assert.Equal(1f, group.Alpha);
        Assert.True(image.RaycastTarget);
    }

    [Fact]
    public void LeavingThePhaseDuringTheDelayDropsThePendingFadeIn()
    {
        using var game = new ShippedGame().BootTo("Stage1");
        game.Harness.Step(60);
        game.Tap("StartButton");
        var clear = game.Find("ClearScreen");
        var phase = game.Harness.Engine.ProjectScope.Resolve<IGamePhase>();

        phase.ChangePhase(global::GamePhase.Clear);
        // Five frames are about 0.08 s, so the phase changes again while the clear screen is still
        // waiting to fade in.
        game.Harness.Step(5);
        phase.ChangePhase(global::GamePhase.Miss);
        game.Harness.Step(60);

        Assert.Equal(0f, clear.GetComponent<CanvasGroup>()!.Alpha);
        Assert.False(clear.GetComponent<Image>()!.RaycastTarget);
        Assert.False(clear.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        // The miss screen being fully shown proves that enough time passed for a fade, so the
        // clear screen's zero alpha means its own was dropped.
        Assert.Equal(1f, game.Find("MissScreen").GetComponent<CanvasGroup>()!.Alpha);
    }
}
