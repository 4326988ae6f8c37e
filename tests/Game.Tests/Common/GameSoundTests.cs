/*
 * Plays the real game content headlessly and checks which sounds are requested, in what order, and
 * how the settings switch affects them. BootToStageOne loads the content and steps until Stage1 is
 * active; the tests then press, drag and click at screen positions taken from the scene's own
 * objects. Sound.Played collects the names, and the preferences file carries the switch from one
 * game to the next.
 */
using System.Numerics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Rendering;
using Orvo.Platform.UI;

namespace Orvo.Game.Tests.Common;

[Collection("Statics")]
public sealed class GameSoundTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-sound").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void TakingAnAnchorEnteringItsAreaAndClearingEachSoundOnce()
    {
        using var game = BootToStageOne();
        Phase(game, global::GamePhase.Play);
        game.Step(40);
        Assert.Empty(game.Engine.Sound.Played);

        var hand = game.ActiveScene.FindObject("RightHandAnchor")!.Transform;
        var camera = Camera.FindMain(game.Engine)!;
        // Input is in screen coordinates, so the anchor's world position is projected through the
        // main camera before pressing.
        var at = camera.WorldToScreenPoint(hand.Position);
        game.Press(new Vector2(at.X, at.Y));
        Assert.Equal(["pick"], game.Engine.Sound.Played);

        var target = game.ActiveScene.FindObject("SuccessAreaRight")!.Transform.Position;
        var goal = camera.WorldToScreenPoint(target);
        game.DragTo(new Vector2(at.X, at.Y), new Vector2(goal.X, goal.Y), 20);
        game.Release();
        Assert.True(game.StepUntil(() => game.Engine.Sound.Played.Contains("clear"), 120));
        // Extra frames give a wrongly repeated sound time to appear before the list is compared.
        game.Step(10);

        // Entering the last area is the clear itself: both play on that frame.
        Assert.Equal("pick", game.Engine.Sound.Played[0]);
        // Their order within the frame is not fixed, so the two names are sorted before comparing.
        Assert.Equal(["clear", "enter"], game.Engine.Sound.Played.Skip(1).Order());
    }

    [Fact]
    public void TheSettingsSwitchSilencesEverythingAndIsRememberedAcrossLoads()
    {
        var prefs = Path.Combine(_dir, "prefs.json");
        // The first game is disposed before the second opens the same preferences file, as in a
        // restart.
        using (var game = BootToStageOne(prefs))
        {
            game.Step(40);
            Click(game, "SettingsButton");
            game.Step();
            Assert.True(game.ActiveScene.FindObject("SoundOn")!.ActiveSelf);
            Click(game, "SoundToggle");
            Assert.False(game.ActiveScene.FindObject("SoundOn")!.ActiveSelf);
            Assert.True(game.ActiveScene.FindObject("SoundOff")!.ActiveSelf);
            // The stored value is inverted: 1 means the sound is off and 0 means it is on.
            Assert.Equal(1, game.Engine.Prefs.GetInt("SoundEnable"));
            Phase(game, global::GamePhase.Play);
            game.Step(2);
            Phase(game, global::GamePhase.Miss);
            game.Step(2);
            Assert.Empty(game.Engine.Sound.Played);
        }

        using (var game = BootToStageOne(prefs))
        {
            Assert.False(game.Engine.Sound.Enabled);
            game.Step(40);
            Click(game, "SettingsButton");
            game.Step();
            Click(game, "SoundToggle");
            Assert.True(game.Engine.Sound.Enabled);
            Assert.Equal(0, game.Engine.Prefs.GetInt("SoundEnable"));
            // Opening the settings was silent, so the single pick comes from the click that turned
            // the sound back on.
            Assert.Equal(["pick"], game.Engine.Sound.Played);
        }
    }

    /// <summary>
    /// Presses and releases at the centre of the named control without stepping; the test steps
    /// afterwards where a frame is needed.
    /// </summary>
    private static void Click(HeadlessHarness game, string name)
    {
        game.Press(game.ActiveScene.FindObject(name)!.GetComponent<RectTransform>()!.Rect.Center);
        game.Release();
    }

    private static void Phase(HeadlessHarness game, global::GamePhase phase) => game.Engine.ProjectScope.Resolve<IGamePhase>().ChangePhase(phase);

    private HeadlessHarness BootToStageOne(string? prefs = null)
    {
        // These settings are static and outlive a game, so they are cleared before every boot.
        InGame.DebugMode.DebugData.Reset();
        KestLib.GameCommon.GameSettings.Reset();
        var content = GameComposition.LoadContent();
        var game = new HeadlessHarness(content.Scenes, content.Assets, prefs ?? Path.Combine(_dir, "prefs.json"), bindStatics: true);
        game.Start("Boot", [.. GameComposition.ProjectInstallers(content)]);
        game.Step(3);
        // Fails here if the boot did not reach the stage in three steps, rather than later on a
        // missing object.
        Assert.Equal("Stage1", game.ActiveScene.Name);
        return game;
    }
}
