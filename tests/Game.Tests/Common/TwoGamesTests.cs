/*
 * Boots one game, shows that a second cannot start beside it, then disposes the first and starts
 * the second. Both share the loaded content but have separate preferences files and haptics
 * plugins, so a misrouted static call would show up in the wrong one. Game only constructs a
 * harness, Start starts it, and Boot does both and steps until Stage1 is active.
 */
using InGame.DebugMode;
using KestLib.GameCommon;
using KestLib.Manager;
using Orvo.Platform.Content;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Haptics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Storage;

namespace Orvo.Game.Tests.Common;

/// <summary>
/// The game's static facades (saved settings, haptics) reach the one game bound to the process: a second game in the
/// same process is refused at its start instead of silently taking the first one's taps and settings.
/// </summary>
[Collection("Statics")]
public sealed class TwoGamesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-two-games").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void ASecondGameFailsAtItsStartWithOneLineAndTheFirstKeepsItsHapticsAndSettings()
    {
        // Both resets come before the first boot because this static state belongs to the process
        // and may carry values from an earlier test.
        DebugData.Reset();
        GameSettings.Reset();
        var content = GameComposition.LoadContent();
        var first = Boot(content, "a.json");
        // Building a second harness while the first runs is allowed; the refusal comes at Start.
        using var second = Game(content, "b.json");
        try
        {
            var error = Assert.Throws<InvalidOperationException>(() => Start(second, content));
            Assert.Matches(@"^another engine is running in this process \(started at \d\d:\d\d:\d\d\.\d{3} UTC on scene Boot\); dispose it first$", error.Message);
            // The refused start has to leave the second engine unstarted, because the same
            // instance is started again further down.
            Assert.False(second.Engine.IsStarted);

            TapticManager.Selection();
            PlayerDataManager.SetSkinId(3);
            first.Step();
            Assert.Equal([new HapticsRequest("selection", 0)], Haptics(first).Requests);
            Assert.Empty(Haptics(second).Requests);
            Assert.Equal(3, first.Engine.Prefs.GetInt(DataKeys.key_CurrentSkinId));
            Assert.Equal(0, second.Engine.Prefs.GetInt(DataKeys.key_CurrentSkinId));
            first.Engine.Quit();
        }
        finally
        {
            // Releases the process binding even when an assertion above fails; otherwise the next
            // game started in this process would be refused too. A using declaration would hold
            // the first game until the end of the test, too late for the second start.
            first.Dispose();
        }

        // Once the first game is gone the second starts, and the facades reach it alone.
        Start(second, content);
        second.Step(3);
        Assert.Equal("Stage1", second.ActiveScene.Name);
        TapticManager.Impact(ImpactFeedback.Midium);
        PlayerDataManager.SetSkinId(5);
        second.Engine.Quit();
        Assert.Equal([new HapticsRequest("impact", 1)], Haptics(second).Requests);
        // The first plugin can still be read after disposal and holds its one earlier selection,
        // so the impact did not reach it.
        Assert.Single(Haptics(first).Requests);
        // Skin 3 and skin 5 are read back from separate files, showing that neither game wrote
        // into the other's store.
        Assert.Equal(3, Preferences.Open(Path.Combine(_dir, "a.json"), new Log()).GetInt(DataKeys.key_CurrentSkinId));
        Assert.Equal(5, Preferences.Open(Path.Combine(_dir, "b.json"), new Log()).GetInt(DataKeys.key_CurrentSkinId));
    }

    private static NoHapticsPlugin Haptics(HeadlessHarness game) => (NoHapticsPlugin)game.Engine.Haptics;

    private HeadlessHarness Game(ContentSet content, string prefs) =>
        new(content.Scenes, content.Assets, Path.Combine(_dir, prefs), bindStatics: true);

    private HeadlessHarness Boot(ContentSet content, string prefs)
    {
        var game = Game(content, prefs);
        Start(game, content);
        // Three frames are enough to get from Boot to Stage1, which the next assertion confirms.
        game.Step(3);
        Assert.Equal("Stage1", game.ActiveScene.Name);
        return game;
    }

    private static void Start(HeadlessHarness game, ContentSet content) => game.Start("Boot", [.. GameComposition.ProjectInstallers(content)]);
}
