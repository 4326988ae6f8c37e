/*
 * Drives the stage's screens and its click buttons in a headless game and checks alpha, touch
 * handling, phase and scene loads. Screen tests build a stage through StartWithScreens, switch the
 * phase with ChangePhase and step frames, reading results through Group and TakesTouches. Button
 * tests build a canvas with one button through StartWithButton and press it through Click. The
 * frame counts assume 60 frames a second, so 0.1 s is 6 frames.
 */
using System.Numerics;
using InGame.DebugMode;
using Orvo.Game.Tests.Control.Rig;
using Orvo.Game.Tests.Support;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;
using Orvo.Platform.UI;
using Orvo.Timer;

namespace Orvo.Game.Tests.Flow;

/// <summary>
/// Debug switches such as DebugData.HideUI are static, so these tests share the "Statics"
/// collection, whose tests xUnit runs one after another.
/// </summary>
[Collection("Statics")]
public sealed class ScreenTests
{
    /// <summary>
    /// Object names of the screens, looked up by name in the running scene; a renamed screen must
    /// be renamed here too.
    /// </summary>
    private static readonly string[] s_screens = ["TitleScreen", "PlayScreen", "ClearScreen", "MissScreen"];

    /// <summary>A stage with the shipped screens (title 0.3 s, play 0 s, clear 0.4 s and miss 0.2 s delays) and no character.</summary>
    private static HeadlessHarness StartWithScreens() => PosingStage.Start(characterTemplate: null, fill: AddScreens);

    /// <summary>The shipped screens and the play timer their time bar reads, as every shipped stage has it.</summary>
    private static void AddScreens(Scene scene)
    {
        // Runs as the fill step of a stage that already holds an InGameInstaller. The timer is
        // handed to that installer before the screens are instantiated, because their time bar
        // reads it.
        var timer = scene.CreateObject("PlayingTimer");
        timer.AddComponent<PlayingTimer>();
        scene.FindObject("InGameInstaller")!.GetComponent<InGameInstaller>()!.playingTimerObject = timer;
        scene.Instantiate(PosingStage.Content.Templates.Get("Screens"));
    }

    private static CanvasGroup Group(HeadlessHarness game, string screen) => PosingStage.Find(game, screen).GetComponent<CanvasGroup>()!;

    private static bool TakesTouches(HeadlessHarness game, string screen) => PosingStage.Find(game, screen).GetComponent<Image>()!.RaycastTarget;

    private static void ChangePhase(HeadlessHarness game, global::GamePhase phase) => game.Engine.ProjectScope.Resolve<IGamePhase>().ChangePhase(phase);

    /// <summary>
    /// Hiding and showing are not symmetrical: the old screen loses its touches within the
    /// ChangePhase call, before any frame is stepped, while the new one gains them only at alpha 1.
    /// </summary>
    [Fact]
    public void OnAPhaseChangeTheOldScreenStopsTakingTouchesAtOnceAndTheNewOneOnlyWhenFullyShown()
    {
        using var game = StartWithScreens();
        // The title needs its 0.3 s delay (18 frames) plus the fade, so 40 frames leave it fully
        // shown.
        game.Step(40);
        Assert.Equal(1f, Group(game, "TitleScreen").Alpha);
        Assert.True(TakesTouches(game, "TitleScreen"));

        ChangePhase(game, global::GamePhase.Clear);
        Assert.False(TakesTouches(game, "TitleScreen"));
        // At frame 13 the old screen is gone and the new one is still inside its 24-frame wait, so
        // neither is visible.
        game.Step(13);
        Assert.Equal(0f, Group(game, "TitleScreen").Alpha);

        // The clear screen waits 0.4 s, then fades in over 0.2 s.
        Assert.Equal(0f, Group(game, "ClearScreen").Alpha);
        Assert.False(TakesTouches(game, "ClearScreen"));
        // Now 25 frames after the change: one frame into the 12-frame fade, hence an alpha
        // strictly between 0 and 1.
        game.Step(12);
        Assert.InRange(Group(game, "ClearScreen").Alpha, 0.01f, 0.99f);
        Assert.False(TakesTouches(game, "ClearScreen"));
        // Frame 37 lies just past the end of the fade at 24 + 12 = 36.
        game.Step(12);
        Assert.Equal(1f, Group(game, "ClearScreen").Alpha);
        Assert.True(TakesTouches(game, "ClearScreen"));
        Assert.All(new[] { "TitleScreen", "PlayScreen", "MissScreen" }, s => Assert.Equal(0f, Group(game, s).Alpha));
    }

    [Fact]
    public void WithHideUiSetNoScreenIsEverShown()
    {
        using var game = PosingStage.Start(characterTemplate: null, fill: scene =>
        {
            // Set before the screens are created, so they find the flag already on from their
            // first frame.
            DebugData.HideUI = true;
            AddScreens(scene);
        });

        foreach (var phase in new[] { global::GamePhase.Title, global::GamePhase.Play, global::GamePhase.Clear, global::GamePhase.Miss })
        {
            ChangePhase(game, phase);
            // One second per phase outlasts the longest delay and fade, 0.6 s for the clear
            // screen, so a screen that was merely late would be caught.
            game.Step(60);
            Assert.All(s_screens, s => Assert.Equal(0f, Group(game, s).Alpha));
            Assert.All(s_screens, s => Assert.False(TakesTouches(game, s), s));
        }
    }

    /// <summary>A button base that counts its clicks.</summary>
    private sealed class CountingButton : ButtonOrigin
    {
        public int Clicks { get; private set; }

        public override void OnClick() => Clicks++;
    }

    /// <summary>
    /// The callback receives the scene and a button object that already has its Image and Button,
    /// so a component added there finds the Button on its own object. Two stage names are
    /// registered, though only Stage1 is built.
    /// </summary>
    private static HeadlessHarness StartWithButton(Action<Scene, SceneObject> add)
    {
        return GameHarness.Create(new CodeSceneSource().Add("Stage1", s => GameHarness.Stage(s, scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>();
            var button = scene.CreateObject("Button", canvas.Transform);
            // With its pivot at zero the button covers x 100 to 220 and y 100 to 160.
            button.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(120, 60), pivot: Vector2.Zero);
            button.AddComponent<Image>();
            button.AddComponent<Button>();
            add(scene, button);
        })), ["Stage1", "Stage2"]).StartGame("Stage1");
    }

    /// <summary>
    /// Presses the centre of the button placed by StartWithButton, (100 + 120 / 2, 100 + 60 / 2);
    /// move both together.
    /// </summary>
    private static void Click(HeadlessHarness game)
    {
        game.Press(new Vector2(160, 130));
        game.Release();
    }

    [Fact]
    public void EveryEnablingAddsTheClickActionOnceMore()
    {
        using var game = StartWithButton((_, button) => button.AddComponent<CountingButton>());
        var origin = game.ActiveScene.FindComponents<CountingButton>().Single();
        game.Step();

        Click(game);
        Assert.Equal(1, origin.Clicks);

        // Disabling keeps the listener and enabling adds another. The first click therefore counts
        // 1, the second runs two listeners and adds 2, which makes 3.
        origin.Enabled = false;
        origin.Enabled = true;
        Click(game);

        Assert.Equal(3, origin.Clicks);
        Assert.Equal(2, origin.GetComponent<Button>()!.ListenerCount);
    }

    [Fact]
    public void AButtonBaseWithoutAButtonSaysWhichObjectLacksIt()
    {
        // The component goes on a separate object with no Button, and the error is already in the
        // log without stepping a frame.
        using var game = StartWithButton((scene, _) => scene.CreateObject("Bare").AddComponent<CountingButton>());

        var error = Assert.Single(game.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("CountingButton on 'Bare' needs a Button on the same object", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Button type name, the phase expected after the click, and whether a scene load is counted
    /// right away. SkipButton has false because its load follows a tenth of a second later.
    /// </summary>
    public static TheoryData<string, global::GamePhase, bool> Clicks => new()
    {
        { nameof(GameStartButton), global::GamePhase.Play, false },
        { nameof(InGame.DebugMode.ForceMissButton), global::GamePhase.Miss, false },
        { nameof(ChangeAngleButton), global::GamePhase.Title, false },
        { nameof(ReloadButton), global::GamePhase.Title, true },
        { nameof(BackButton), global::GamePhase.Title, true },
        { nameof(SkipButton), global::GamePhase.Clear, false },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void EachButtonDoesItsOneThing(string type, global::GamePhase phase, bool reloadsAtOnce)
    {
        // The name alone is not enough to pick the type, so it must also derive from ButtonOrigin;
        // Single throws if none or several match.
        var buttonType = typeof(ButtonOrigin).Assembly.GetTypes().Single(t => t.Name == type && typeof(ButtonOrigin).IsAssignableFrom(t));
        using var game = StartWithButton((_, button) => button.AddComponent(buttonType));
        game.Step();
        // Taken after the first frame, so the loads that started the game are not counted as the
        // button's.
        var loadsBefore = game.Engine.Scenes.LoadCount;

        Click(game);

        Assert.Equal(phase, ((GamePhaseDomain)game.Engine.ProjectScope.Resolve<IGamePhase>()).Phase);
        Assert.Equal(reloadsAtOnce ? loadsBefore + 1 : loadsBefore, game.Engine.Scenes.LoadCount);
        Assert.Equal(0, game.Engine.Log.ErrorCount);
    }
}
