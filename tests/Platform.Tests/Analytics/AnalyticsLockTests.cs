using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Orvo.Platform.Analytics;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;
using Orvo.Tests.Analytics;
using Orvo.Tests.Time;

namespace Orvo.Platform.Tests.Analytics;

/// <summary>
/// Another process holding the analytics database locked: opening the store, recording and quitting never wait on
/// the frame thread for it; events wait in memory, are warned about once and are all stored once the lock goes.
/// </summary>
public sealed class AnalyticsLockTests : IDisposable
{
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(20);

    private readonly WatchedClock _wallClock = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-analytics-lock").FullName;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void ALockedStoreNeitherHoldsUpFramesNorQuitAndGetsEveryEventOnceItIsFree()
    {
        var path = Path.Combine(_dir, "locked.db");
        var holder = LockedDatabase.HoldExclusively(path);
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        var clock = Stopwatch.StartNew();
        using var game = new HeadlessHarness(new CodeSceneSource().Add("S", _ => { }), analyticsPath: path, compose: OnWallClock);
        game.Engine.Log.AddSink(sink);
        game.Start("S");
        var startSeconds = clock.Elapsed.TotalSeconds;
        var worstFrame = 0.0;
        for (var i = 0; i < 120; i++)
        {
            clock.Restart();
            Assert.Equal(AnalyticsResult.Ok, game.Engine.Analytics.CustomEvent("e", new Dictionary<string, object> { { "i", i } }));
            game.Step();
            worstFrame = Math.Max(worstFrame, clock.Elapsed.TotalSeconds);
        }

        // The writer has met the lock once it waits out its first back-off.
        Assert.True(_wallClock.WaitForTimers(1), "the writer should back off from the locked store");
        Assert.False(game.Engine.Analytics.Flush(TimeSpan.Zero));
        Assert.True(sink.Messages(LogLevel.Warning).Count(m => m.Contains("kept in memory and retried", StringComparison.Ordinal)) == 1, string.Join(" | ", sink.Entries.Select(e => e.Message)));

        holder.Dispose();
        _wallClock.Advance(_wallClock.DueTimes[0]);
        Assert.True(SpinWait.SpinUntil(() => game.Engine.Analytics.CommittedCount == 120, s_patience), "the events should be written once the lock is gone");
        Assert.True(game.Engine.Analytics.Flush(TimeSpan.Zero));
        Assert.Equal(Enumerable.Range(0, 120), AnalyticsDatabase.ReadEvents(path).Select(e => System.Text.Json.JsonDocument.Parse(e.ParamsJson).RootElement.GetProperty("i").GetInt32()));
        Assert.True(startSeconds < 2, $"starting took {startSeconds:0.00} s");
        Assert.True(worstFrame < 0.5, $"the worst frame took {worstFrame:0.00} s");
    }

    [Fact]
    public void QuittingWithTheStoreLockedWaitsOutTheDrainLimitAndNoMore()
    {
        var path = Path.Combine(_dir, "quit.db");
        using var holder = LockedDatabase.HoldExclusively(path);
        var game = new HeadlessHarness(new CodeSceneSource().Add("S", _ => { }), analyticsPath: path, compose: OnWallClock).Start("S");
        game.Engine.Analytics.CustomEvent("e", null);
        game.Step(5);

        var quitter = new Thread(game.Engine.Quit);
        quitter.Start();
        Assert.True(SpinWait.SpinUntil(() => _wallClock.DueTimes.Contains(Engine.QuitDrainLimit), s_patience), "the quit should wait for the drain on the wall clock");
        Assert.False(quitter.Join(TimeSpan.Zero), "the quit should wait for the drain while the store is locked");
        _wallClock.Advance(Engine.QuitDrainLimit);
        Assert.True(quitter.Join(s_patience), "the quit should end once its drain limit has passed");

        // After a drain that timed out, disposing waits only a moment for the writer (a thread join, not the clock)
        // and reports the event it could not write, whether the writer gave up by itself or was left behind.
        game.Dispose();
        Assert.Single(game.Log.Messages(LogLevel.Warning), m => m.Contains("could not be written before shutdown", StringComparison.Ordinal) || m.Contains("did not take the last 1 events", StringComparison.Ordinal));
    }

    [Fact]
    public void AFullQueueRefusesNewEventsWithOneWarning()
    {
        var path = Path.Combine(_dir, "full.db");
        using var holder = LockedDatabase.HoldExclusively(path);
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        using var analytics = CustomEventAnalytics.Open(path, log, () => 0, time: _wallClock);

        // Once the store has found the database locked (its writer backs off), it holds a bounded number of events for it.
        Assert.Equal(AnalyticsResult.Ok, analytics.CustomEvent("e", null));
        Assert.True(_wallClock.WaitForTimers(1), "the writer should back off from the locked store");
        for (var i = 1; i < CustomEventAnalytics.MaxQueuedEvents; i++)
        {
            Assert.Equal(AnalyticsResult.Ok, analytics.CustomEvent("e", null));
        }

        Assert.Equal(AnalyticsResult.QueueFull, analytics.CustomEvent("e", null));
        Assert.Equal(AnalyticsResult.QueueFull, analytics.CustomEvent("e", null));
        Assert.Single(sink.Messages(LogLevel.Warning), m => m.Contains("waiting for the database", StringComparison.Ordinal));
        Assert.Equal(CustomEventAnalytics.MaxQueuedEvents, analytics.AcceptedCount);
    }

    private EngineOptions OnWallClock(EngineOptions options) => options with { WallClock = _wallClock };
}
