/*
 * Checks what the static haptics facade passes to the engine's plugin, which records each request
 * as a kind and a number. Run starts a game bound to the statics and returns it with that plugin;
 * the vibration setting then decides whether requests get through.
 */
using KestLib.GameCommon;
using KestLib.Manager;
using Orvo.Platform.Haptics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;

namespace Orvo.Game.Tests.Common;

[Collection("Statics")]
public sealed class TapticManagerTests
{
    private static (HeadlessHarness Game, NoHapticsPlugin Plugin) Run()
    {
        // The reset leaves vibration on without loading any saved data, which the first test
        // relies on.
        GameSettings.Reset();
        var game = new HeadlessHarness(new CodeSceneSource().Add("S", _ => { }), bindStatics: true).Start("S");
        return (game, (NoHapticsPlugin)game.Engine.Haptics);
    }

    [Fact]
    public void RequestsReachThePluginWithTheirValuesWhileVibrationIsOn()
    {
        var (game, plugin) = Run();
        using var _ = game;

        TapticManager.Impact(ImpactFeedback.Midium);
        TapticManager.Notification(NotificationFeedback.Success);
        TapticManager.Notification(NotificationFeedback.Error);
        TapticManager.Selection();
        TapticManager.TapButton();

        // Enum values arrive as their numbers: Midium is 1, Success 0 and Error 2. TapButton has
        // no kind of its own and arrives as impact 0.
        Assert.Equal(
        [
            new HapticsRequest("impact", 1), new HapticsRequest("notification", 0), new HapticsRequest("notification", 2),
            new HapticsRequest("selection", 0), new HapticsRequest("impact", 0),
        ], plugin.Requests);
    }

    [Fact]
    public void WithVibrationOffNothingReachesThePluginAndSupportIsStillAsked()
    {
        var (game, plugin) = Run();
        using var _ = game;
        GameSettings.isVibrateOn = false;

        TapticManager.Impact(ImpactFeedback.Heavy);
        TapticManager.Notification(NotificationFeedback.Warning);
        TapticManager.Selection();
        TapticManager.TapButton();

        Assert.Empty(plugin.Requests);
        Assert.False(TapticManager.IsSupport());
    }
}
