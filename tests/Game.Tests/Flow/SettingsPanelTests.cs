/*
 * Boots the shipped content headless up to Stage1 and checks the settings panel: opening it
 * freezes the stage, closing it resumes, and its data row explains a missing consent service.
 * BootToStageOne prepares each game, Rect finds where a control lies, and ClickAt presses its
 * centre. Preferences go to a temporary folder that belongs to one test.
 */
using System.Numerics;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Timeline;
using Orvo.Platform.UI;

namespace Orvo.Game.Tests.Flow;

/// <summary>
/// xUnit creates a new instance for each test, so each gets its own folder. The game is disposed
/// when the test method ends, before Dispose deletes that folder.
/// </summary>
[Collection("Statics")]
public sealed class SettingsPanelTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-settings").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void TheOpenPanelHoldsTheStageAndClosingItGoesOnFromWhereItWas()
    {
        using var game = BootToStageOne();
        game.Step(40);
        // Single also asserts that exactly one timeline is playing at this point, the
        // introduction.
        var intro = game.ActiveScene.FindComponents<TimelineDirector>().Single(d => d.State == TimelinePlayState.Playing);
        var overlay = game.ActiveScene.FindObject("SettingsOverlay")!;

        game.ClickAt(Rect(game, "SettingsButton").Center);
        Assert.True(overlay.ActiveSelf);
        // Read after the click, so frames spent on opening the panel cannot disturb the comparison
        // below.
        var (time, introTime, hips) = (game.Engine.Clock.Time, intro.Time, Hips(game));

        // Far longer than the introduction: nothing moves on behind the panel, play never starts.
        game.Step(60 * 20);
        // Exact equality is meant: the engine clock itself stands still for all 1200 frames, not
        // just the animation.
        Assert.Equal(time, game.Engine.Clock.Time);
        Assert.Equal(introTime, intro.Time);
        Assert.Equal(hips, Hips(game));
        Assert.DoesNotContain("ChangePhase Play", game.Log.Messages(LogLevel.Info));

        game.ClickAt(Rect(game, "SettingsCloseButton").Center);
        Assert.False(overlay.ActiveSelf);
        game.Step(2);
        Assert.True(intro.Time > introTime);
        // Waits up to 1800 frames, 30 s, for the introduction to finish and start play by itself.
        Assert.True(game.StepUntil(() => game.Log.Messages(LogLevel.Info).Contains("ChangePhase Play"), 60 * 30));
        Assert.Equal(0, game.Engine.Log.ErrorCount);
    }

    [Fact]
    public void WithNoConsentServiceTheDataRowSaysWhyThereIsNoSwitch()
    {
        using var game = BootToStageOne();
        game.Step(40);
        game.ClickAt(Rect(game, "SettingsButton").Center);
        game.Step();

        Assert.False(game.ActiveScene.FindObject("OptOutToggle")!.ActiveInHierarchy);
        var note = game.ActiveScene.FindObject("OptOutNote")!;
        Assert.True(note.ActiveInHierarchy);
        Assert.Contains("no consent service", note.GetComponent<Label>()!.Text);
        // Checks the centre of each laid-out glyph, so text that runs over the panel's edge fails
        // even when the string is right.
        Assert.All(note.GetComponent<Label>()!.GetLayout().Glyphs, g => Assert.True(Rect(game, "SettingsPanel").Contains(g.Cell.Center), $"'{g.Char}' outside the panel"));
    }

    private HeadlessHarness BootToStageOne()
    {
        // Static state outlives a test, so it is reset before the content is loaded and the game
        // starts.
        InGame.DebugMode.DebugData.Reset();
        KestLib.GameCommon.GameSettings.Reset();
        Wyn.WynKit.Reset();
        var content = GameComposition.LoadContent();
        // Measuring with the shipped fonts makes the glyph positions checked by the data row test
        // match the real layout.
        var fonts = FontTextMeasurer.Load(content.Folder.FontsPath);
        var game = new HeadlessHarness(content.Scenes, content.Assets, Path.Combine(_dir, "prefs.json"), bindStatics: true, compose: o => o with { TextMeasurer = fonts });
        game.Start("Boot", [.. GameComposition.ProjectInstallers(content)]);
        // Three frames take the game from Boot through Master into Stage1; the assert stops a test
        // early if that chain changes.
        game.Step(3);
        Assert.Equal("Stage1", game.ActiveScene.Name);
        return game;
    }

    private static Vector3 Hips(HeadlessHarness game) => (game.ActiveScene.FindObject("Hips") ?? throw new InvalidOperationException("no Hips")).Transform.Position;

    private static UiRect Rect(HeadlessHarness game, string name) => game.ActiveScene.FindObject(name)!.GetComponent<RectTransform>()!.Rect;
}

internal static class SettingsClicks
{
    public static void ClickAt(this HeadlessHarness game, Vector2 point)
    {
        game.Press(point);
        game.Release();
    }
}
