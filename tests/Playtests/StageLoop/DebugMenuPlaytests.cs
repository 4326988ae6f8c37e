/*
 * Works the debug panel of a booted game with taps and keys, then checks the static DebugData
 * values and what they do to the game. The stage number and the toggles change DebugData at once,
 * but their effect on the scene is checked after a reload, so those tests set, reload, step and
 * only then look. Forcing a miss is different: the phase is checked straight after the tap.
 * OpenMenu has to come before any tap on a control of the panel, and TypeStageNumber relies on it.
 */
using System.Numerics;
using InGame.DebugMode;
using Orvo.Platform.Rendering;
using Orvo.Platform.UI;
using Orvo.Playtests.Support;

namespace Orvo.Playtests.StageLoop;

public sealed class DebugMenuPlaytests
{
    private static void OpenMenu(ShippedGame game)
    {
        game.Tap("DebugOpenButton");
        Assert.True(game.Find("DebugPanel").ActiveSelf);
        game.Harness.Step();
    }

    /// <summary>
    /// Replaces the whole content of the field and confirms it with Enter. The panel must be open,
    /// as the tap has to give the field focus before keys are sent.
    /// </summary>
    private static void TypeStageNumber(ShippedGame game, string text)
    {
        game.Tap("StageNumberInput");
        var field = game.Find("StageNumberInput").GetComponent<InputField>()!;
        Assert.True(field.IsFocused);
        // The condition reads the text again on each pass. For "0" the limit starts at 3, so there
        // are more presses than characters whether a key acts at once or only with the step below.
        for (var i = 0; i < field.Text.Length + 2; i++)
        {
            game.Harness.Keyboard.PressBackspace();
        }

        // Keeps the backspaces and the new text in separate frames, so the clearing is over before
        // typing begins.
        game.Harness.Step();
        game.Harness.Keyboard.Type(text);
        game.Harness.Keyboard.PressEnter();
        game.Harness.Step();
    }

    [Theory]
    [InlineData("12")]
    [InlineData(" 12")]
    [InlineData("12 ")]
    [InlineData("+12")]
    public void TypingTwelvePinsTheNextStageSceneToStageIndexEleven(string typed)
    {
        using var game = new ShippedGame().BootTo("Stage1");
        OpenMenu(game);
        Assert.Equal("0", game.Find("StageNumberInput").GetComponent<InputField>()!.Text);

        TypeStageNumber(game, typed);
        // The debug number counts from 1 and 0 means unset, while the progress index counts from
        // 0. Typing 12 therefore stores 12 here and gives index 11 after the reload.
        Assert.Equal(12, DebugData.DebugStageIndex);

        game.Tap("DebugCloseButton");
        // Sets the phase directly rather than through START, so that the reload button is tapped
        // during play.
        game.Harness.Engine.ProjectScope.Resolve<IGamePhase>().ChangePhase(global::GamePhase.Play);
        game.Harness.Step(20);
        game.Tap("ReloadButton");
        game.Harness.Step(2);
        Assert.Equal(11, game.Progress.GetStageIndex());
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("0")]
    [InlineData("-3")]
    [InlineData("")]
    public void ANonPositiveOrUnreadableStageNumberUnsetsTheDebugStage(string text)
    {
        using var game = new ShippedGame().BootTo("Stage1");
        // Begins at 5 so that the 0 expected at the end has to come from the rejected text and not
        // from an untouched default.
        DebugData.DebugStageIndex = 5;
        OpenMenu(game);

        TypeStageNumber(game, text);

        Assert.Equal(0, DebugData.DebugStageIndex);
    }

    [Fact]
    public void TheHideUiFlagKeepsEveryScreenHiddenAfterTheNextLoad()
    {
        using var game = new ShippedGame().BootTo("Stage1");
        OpenMenu(game);
        game.Tap("HideUIToggle");
        Assert.True(DebugData.HideUI);

        game.Scene.Scope.Resolve<IGameMain>().ReloadScene();
        // Leaves time for a screen to fade in, so an alpha of 0 afterwards means it stayed hidden
        // and was not merely caught early.
        game.Harness.Step(120);

        foreach (var screen in new[] { "TitleScreen", "PlayScreen", "ClearScreen", "MissScreen" })
        {
            Assert.Equal(0f, game.Find(screen).GetComponent<CanvasGroup>()!.Alpha);
        }
    }

    [Fact]
    public void TheForceMissButtonMissesAndTheStageReloads()
    {
        using var game = new ShippedGame().BootTo("Stage1");
        // Counted before the miss, so the check below asks for one further load whatever number
        // the boot took. The index must still be 0, since a miss repeats the stage.
        var loads = game.Harness.Engine.Scenes.LoadCount;
        OpenMenu(game);

        game.Tap("ForceMissButton");

        Assert.Equal(global::GamePhase.Miss, game.Phase);
        Assert.True(game.StepUntil(() => game.Harness.Engine.Scenes.LoadCount == loads + 1, 215));
        Assert.Equal(0, game.Progress.GetStageIndex());
    }

    [Fact]
    public void WithoutShowHandTheDebugHandIsRemovedAtStart()
    {
        using var game = new ShippedGame().BootTo("Stage1");

        Assert.Null(game.Scene.FindObject("DebugHand"));
        Assert.Empty(game.Scene.FindComponents<Orvo.EasyInputPointer.InputPointer>());
    }

    [Fact]
    public void ShowHandKeepsAHandThatFollowsTheFingerFromTheNextLoad()
    {
        using var game = new ShippedGame().BootTo("Stage1");
        OpenMenu(game);
        game.Tap("ShowHandToggle");
        Assert.True(DebugData.ShowHand);
        game.Tap("DebugCloseButton");
        game.Scene.Scope.Resolve<IGameMain>().ReloadScene();
        game.Harness.Step(2);

        // The hand exists from the load on, but its picture is enabled only while a finger is
        // down.
        var picture = game.Find("DebugHandPicture").GetComponent<SpriteRenderer>()!;
        Assert.False(picture.Enabled);

        // Two distant points are tried, because a hand that stayed in one place could pass with a
        // single one.
        foreach (var finger in new[] { new Vector2(200, 300), new Vector2(340, 620) })
        {
            game.Harness.Press(finger);
            Assert.True(picture.Enabled);

            // The hand's fingertip, near the top of the picture, sits by the finger on screen.
            var view = Camera.FindMain(game.Harness.Engine)!;
            // The offsets come to about 0.266 along the picture's up and 0.049 against its right.
            // Using the picture's own axes keeps the point on the fingertip when the hand is
            // turned.
            var tip = picture.Transform.Position + (picture.Transform.Up * (0.435f * 5.1f * 0.12f)) - (picture.Transform.Right * (0.08f * 5.1f * 0.12f));
            var onScreen = view.WorldToScreenPoint(tip);
            Assert.True(Vector2.Distance(new Vector2(onScreen.X, onScreen.Y), finger) < 30f, $"finger at {finger}, fingertip drawn at {onScreen}");
            game.Harness.Release();
            Assert.False(picture.Enabled);
        }
    }
}
