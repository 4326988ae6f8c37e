/*
 * Runs the headless engine with the analytics components in its Boot scene, drives the game phase
 * by hand and reads back what reached the events database. A phase change becomes an event, Flush
 * writes the pending ones, and only then does a test read the file through AnalyticsDatabase. One
 * test needs no engine and checks the event bus that carries events to its subscribers.
 */
using System.Text.Json;
using KestLib.Analytics;
using Orvo.Platform.Analytics;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Hosting;
using Orvo.Platform.OutsideServices;
using Orvo.Platform.Scenes;
using Orvo.Platform.Services;
using R3;

namespace Orvo.Game.Tests.Analytics;

/// <summary>
/// The harness is started with bindStatics, and xunit does not run tests of one collection in
/// parallel, so games sharing static state stay apart.
/// </summary>
[Collection("Statics")]
public sealed class AnalyticsEventsTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for every test, so no test finds another's database here.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-game-analytics").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void PlayingStageOneToAClearTwiceRecordsFirstsOnceAndAMissRecordsNothing()
    {
        var path = Path.Combine(_dir, "events.db");
        using var game = Boot(path);
        var phase = game.Engine.ProjectScope.Resolve<IGamePhase>();
        game.Engine.Scenes.Load("Stage1");
        game.Step();

        // The first Play and Clear give two events apiece, a first-time one and a plain one; the
        // second round gives only the plain ones, so 4 + 2 = 6 are stored by the first flush.
        phase.ChangePhase(global::GamePhase.Play);
        phase.ChangePhase(global::GamePhase.Clear);
        phase.ChangePhase(global::GamePhase.Title);
        phase.ChangePhase(global::GamePhase.Play);
        phase.ChangePhase(global::GamePhase.Clear);
        game.Engine.Analytics.Flush();
        var afterClears = AnalyticsDatabase.ReadEvents(path).Count;
        phase.ChangePhase(global::GamePhase.Title);
        phase.ChangePhase(global::GamePhase.Play);
        game.Engine.Analytics.Flush();
        var afterPlay = AnalyticsDatabase.ReadEvents(path).Count;
        // Miss and the return to Title should add nothing, so the final count must equal the one
        // taken just after the third Play.
        phase.ChangePhase(global::GamePhase.Miss);
        phase.ChangePhase(global::GamePhase.Title);
        game.Engine.Analytics.Flush();

        var events = AnalyticsDatabase.ReadEvents(path);
        Assert.Equal(["level_start", "game_start", "level_complete", "game_end", "game_start", "game_end", "game_start"], events.Select(e => e.Name));
        Assert.Equal("""{"level_index":1,"dl_version":"2.3.4"}""", events[0].ParamsJson);
        Assert.Equal("""{"stage_no":1,"game_mode":"Stage1"}""", events[1].ParamsJson);
        Assert.Equal("""{"level_index":1,"dl_version":"2.3.4"}""", events[2].ParamsJson);
        Assert.Equal("""{"stage_no":1,"game_mode":"Stage1"}""", events[3].ParamsJson);
        Assert.Equal(6, afterClears);
        Assert.Equal(afterPlay, events.Count);

        var sendLines = game.Log.Messages(LogLevel.Info).Where(m => m.StartsWith("SendEvent ", StringComparison.Ordinal)).ToList();
        Assert.Equal(7, sendLines.Count);
        // The log line carries the event name but not its parameters, so the version must not show
        // up in it.
        Assert.StartsWith("SendEvent level_start  ", sendLines[0]);
        Assert.DoesNotContain("2.3.4", sendLines[0]);
    }

    [Fact]
    public void StageNumberFollowsTheProgressAndFirstClearIsTrackedApartFromFirstPlay()
    {
        var path = Path.Combine(_dir, "stage3.db");
        using var game = Boot(path);
        var scope = game.Engine.ProjectScope;
        // The index counts from zero, so 2 is reported as stage 3 and its flags are the keys
        // ending in 3.
        scope.Resolve<IGameProgress>().SetGameModeIndex(2);
        // Marking the first play as done must not suppress level_complete, which depends on
        // IsFirstClear3 alone.
        game.Engine.Prefs.SetInt("IsFirstPlay3", 1);

        scope.Resolve<IGamePhase>().ChangePhase(global::GamePhase.Clear);
        game.Engine.Analytics.Flush();

        var events = AnalyticsDatabase.ReadEvents(path);
        Assert.Equal(["level_complete", "game_end"], events.Select(e => e.Name));
        using var end = JsonDocument.Parse(events[1].ParamsJson);
        Assert.Equal(3, end.RootElement.GetProperty("stage_no").GetInt32());
        // No stage was loaded, so game_mode is the name of the scene still active.
        Assert.Equal("Boot", end.RootElement.GetProperty("game_mode").GetString());
        Assert.Equal(1, game.Engine.Prefs.GetInt("IsFirstClear3"));
    }

    [Fact]
    public void TheBusServesSubscribersInOrderAndKeepsNothingForLateOnes()
    {
        using var bus = new AnalyticsManagerDomain();
        var seen = new List<string>();
        // Sent before anyone subscribes, so it must not be replayed to a or b.
        bus.SendEvent("lost", []);
        using var a = bus.ObservableSendEvent.Subscribe(e => seen.Add("a:" + e.eventName));
        using var b = bus.ObservableSendEvent.Subscribe(e => seen.Add("b:" + e.eventName));
        bus.SendEvent("x", []);
        Assert.Equal(["a:x", "b:x"], seen);
    }

    private static HeadlessHarness Boot(string analyticsPath)
    {
        // Stage1 is empty, so whatever is recorded after it loads comes from the components Boot
        // created.
        var scenes = new CodeSceneSource()
            .Add("Boot", scene =>
            {
                var analytics = scene.CreateObject("Analytics");
                analytics.AddComponent<AnalyticsBehaviour>();
                analytics.AddComponent<EngineAnalyticsBehaviour>();
            })
            .Add("Stage1", _ => { });
        var game = new HeadlessHarness(scenes, app: new AppInfo("2.3.4", "en"), analyticsPath: analyticsPath, bindStatics: true);
        return game.Start("Boot", new OutsideServicesInstaller(OutsideServicesSettings.Empty), new ProjectInstaller());
    }
}
