using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Orvo.Platform.Analytics;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;
using Orvo.Tests.Analytics;

namespace Orvo.Platform.Tests.Analytics;

/// <summary>
/// Another process holding the analytics database locked: opening the store, recording and quitting never wait on
/// the frame thread for it; events wait in memory, are warned about once and are all stored once the lock goes.
/// </summary>
public sealed class AnalyticsLockTests : IDisposable
{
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
        using var game = new HeadlessHarness(new CodeSceneSource().Add("S", _ => { }), analyticsPath: path);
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

        Assert.False(game.Engine.Analytics.Flush(TimeSpan.FromMilliseconds(1500)));
        Assert.True(sink.Messages(LogLevel.Warning).Count(m => m.Contains("kept in memory and retried", StringComparison.Ordinal)) == 1, string.Join(" | ", sink.Entries.Select(e => e.Message)));

        holder.Dispose();
        Assert.True(game.Engine.Analytics.Flush(TimeSpan.FromSeconds(20)), "the events should be written once the lock is gone");
        Assert.Equal(Enumerable.Range(0, 120), AnalyticsDatabase.ReadEvents(path).Select(e => System.Text.Json.JsonDocument.Parse(e.ParamsJson).RootElement.GetProperty("i").GetInt32()));
        Assert.True(startSeconds < 2, $"starting took {startSeconds:0.00} s");
        Assert.True(worstFrame < 0.5, $"the worst frame took {worstFrame:0.00} s");
    }

    [Fact]
    public void QuittingWithTheStoreLockedTakesUnderTwoSeconds()
    {
        var path = Path.Combine(_dir, "quit.db");
        using var holder = LockedDatabase.HoldExclusively(path);
        var game = new HeadlessHarness(new CodeSceneSource().Add("S", _ => { }), analyticsPath: path).Start("S");
        game.Engine.Analytics.CustomEvent("e", null);
        game.Step(5);

        var clock = Stopwatch.StartNew();
        game.Engine.Quit();
        game.Dispose();

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"quitting took {clock.Elapsed.TotalSeconds:0.00} s");
    }

    [Fact]
    public void AFullQueueRefusesNewEventsWithOneWarning()
    {
        var path = Path.Combine(_dir, "full.db");
        using var holder = LockedDatabase.HoldExclusively(path);
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        using var analytics = CustomEventAnalytics.Open(path, log, () => 0);

        // Once the store has found the database locked, it holds a bounded number of events for it.
        Assert.Equal(AnalyticsResult.Ok, analytics.CustomEvent("e", null));
        Assert.False(analytics.Flush(TimeSpan.FromMilliseconds(1500)));
        for (var i = 1; i < CustomEventAnalytics.MaxQueuedEvents; i++)
        {
            Assert.Equal(AnalyticsResult.Ok, analytics.CustomEvent("e", null));
        }

        Assert.Equal(AnalyticsResult.QueueFull, analytics.CustomEvent("e", null));
        Assert.Equal(AnalyticsResult.QueueFull, analytics.CustomEvent("e", null));
        Assert.Single(sink.Messages(LogLevel.Warning), m => m.Contains("waiting for the database", StringComparison.Ordinal));
        Assert.Equal(CustomEventAnalytics.MaxQueuedEvents, analytics.AcceptedCount);
    }
}
