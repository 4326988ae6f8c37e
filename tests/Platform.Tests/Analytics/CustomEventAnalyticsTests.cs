using System.Text.Json;
using Orvo.Platform.Analytics;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Tests.Analytics;

public sealed class CustomEventAnalyticsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-analytics").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void EventsLandInOrderWithRunSequenceFrameAndJsonParameters()
    {
        var path = Path.Combine(_dir, "a.db");
        using (var game = new HeadlessHarness(new CodeSceneSource().Add("S", _ => { }), analyticsPath: path).Start("S"))
        {
            game.Step(3);
            Assert.Equal(AnalyticsResult.Ok, game.Engine.Analytics.CustomEvent("game_start", new Dictionary<string, object> { { "stage_no", 1 }, { "game_mode", "Stage1" } }));
            game.Step();
            Assert.Equal(AnalyticsResult.Ok, game.Engine.Analytics.CustomEvent("game_end", null));
            Assert.True(game.Engine.Analytics.Flush());
            Assert.Equal(2, game.Engine.Analytics.CommittedCount);
        }

        var events = AnalyticsDatabase.ReadEvents(path);
        Assert.Equal(["game_start", "game_end"], events.Select(e => e.Name));
        Assert.Equal([1L, 2L], events.Select(e => e.Seq));
        Assert.Equal([3L, 4L], events.Select(e => e.Frame));
        Assert.Single(events.Select(e => e.RunId).Distinct());
        Assert.All(events, e => Assert.False(e.Sent));
        Assert.Equal("""{"stage_no":1,"game_mode":"Stage1"}""", events[0].ParamsJson);
        Assert.Equal("{}", events[1].ParamsJson);
        Assert.True(DateTime.UtcNow - DateTime.Parse(events[0].RecordedUtc, null, System.Globalization.DateTimeStyles.RoundtripKind).ToUniversalTime() < TimeSpan.FromMinutes(5));
    }

    [Fact]
    public void DisposeDrainsEverythingQueuedAndANewRunGetsANewId()
    {
        var path = Path.Combine(_dir, "b.db");
        var log = new Log();
        string firstRun;
        using (var analytics = CustomEventAnalytics.Open(path, log, () => 7))
        {
            firstRun = analytics.RunId;
            for (var i = 0; i < 5000; i++)
            {
                Assert.Equal(AnalyticsResult.Ok, analytics.CustomEvent("e", new Dictionary<string, object> { { "i", i } }));
            }
        }

        using (var analytics = CustomEventAnalytics.Open(path, log, () => 8))
        {
            analytics.CustomEvent("second", null);
            Assert.NotEqual(firstRun, analytics.RunId);
        }

        var events = AnalyticsDatabase.ReadEvents(path);
        Assert.Equal(5001, events.Count);
        Assert.Equal(Enumerable.Range(1, 5000).Select(i => (long)i), events.Take(5000).Select(e => e.Seq));
        Assert.Equal("""{"i":4999}""", events[4999].ParamsJson);
        Assert.Equal(2, events.Select(e => e.RunId).Distinct().Count());
    }

    [Fact]
    public void QuittingDrainsTheQueue()
    {
        var path = Path.Combine(_dir, "q.db");
        var game = new HeadlessHarness(new CodeSceneSource().Add("S", _ => { }), analyticsPath: path).Start("S");
        game.Engine.Quitting += () => game.Engine.Analytics.CustomEvent("quit_event", null);
        game.Engine.Analytics.CustomEvent("before", null);
        game.Engine.Quit();
        Assert.Equal(2, AnalyticsDatabase.ReadEvents(path).Count);
        game.Dispose();
    }

    public static TheoryData<object?, AnalyticsResult> Values => new()
    {
        { 1, AnalyticsResult.Ok },
        { "text \"quoted\"", AnalyticsResult.Ok },
        { 2.5, AnalyticsResult.Ok },
        { true, AnalyticsResult.Ok },
        { null, AnalyticsResult.Ok },
        { double.NaN, AnalyticsResult.InvalidParameters },
        { new object(), AnalyticsResult.InvalidParameters },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void ParameterValuesAreCheckedAtTheCall(object? value, AnalyticsResult expected)
    {
        using var analytics = CustomEventAnalytics.Open(Path.Combine(_dir, "v.db"), new Log(), () => 0);
        Assert.Equal(expected, analytics.CustomEvent("e", new Dictionary<string, object> { { "v", value! } }));
        analytics.Flush();
        var stored = AnalyticsDatabase.ReadEvents(analytics.Path!);
        Assert.Equal(expected == AnalyticsResult.Ok ? 1 : 0, stored.Count);
        if (stored.Count == 1)
        {
            using var doc = JsonDocument.Parse(stored[0].ParamsJson);
            Assert.Equal(JsonSerializer.Serialize(value), doc.RootElement.GetProperty("v").GetRawText());
        }
    }

    [Fact]
    public void BadNamesAndAMissingStoreAreReportedNotHidden()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        using var disabled = CustomEventAnalytics.Disabled(log, () => 0);
        Assert.Equal(AnalyticsResult.NotConfigured, disabled.CustomEvent("e", null));

        // A directory where the file should be: the store cannot open.
        var blocked = Path.Combine(_dir, "blocked.db");
        Directory.CreateDirectory(blocked);
        using var unavailable = CustomEventAnalytics.Open(blocked, log, () => 0);
        Assert.Equal(AnalyticsResult.StoreUnavailable, unavailable.CustomEvent("e", null));
        Assert.StartsWith(blocked + ": the analytics database could not be opened", Assert.Single(sink.Messages(LogLevel.Warning)));

        using var analytics = CustomEventAnalytics.Open(Path.Combine(_dir, "n.db"), log, () => 0);
        Assert.Equal(AnalyticsResult.InvalidName, analytics.CustomEvent("", null));
        Assert.Equal(AnalyticsResult.InvalidName, analytics.CustomEvent(new string('x', CustomEventAnalytics.MaxNameLength + 1), null));
        analytics.Dispose();
        Assert.Equal(AnalyticsResult.Disposed, analytics.CustomEvent("e", null));
    }

    [Fact]
    public void AFileThatIsNotADatabaseIsMovedAsideAndANewOneStarted()
    {
        var path = Path.Combine(_dir, "damaged.db");
        File.WriteAllText(path, new string('z', 8192));
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        using (var analytics = CustomEventAnalytics.Open(path, log, () => 0))
        {
            Assert.Equal(AnalyticsResult.Ok, analytics.CustomEvent("e", null));
        }

        Assert.Single(AnalyticsDatabase.ReadEvents(path));
        var aside = Assert.Single(Directory.GetFiles(_dir, "damaged.db.damaged-*"));
        Assert.Equal(new string('z', 8192), File.ReadAllText(aside));
        Assert.Contains("moved to", Assert.Single(sink.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void TheDatabaseIsInWalModeWithTheExpectedColumns()
    {
        var path = Path.Combine(_dir, "s.db");
        using (var analytics = CustomEventAnalytics.Open(path, new Log(), () => 0))
        {
            analytics.CustomEvent("e", null);
            analytics.Flush();
            using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False");
            connection.Open();
            using var mode = connection.CreateCommand();
            mode.CommandText = "PRAGMA journal_mode";
            Assert.Equal("wal", mode.ExecuteScalar());
            using var columns = connection.CreateCommand();
            columns.CommandText = "SELECT name FROM pragma_table_info('events') ORDER BY cid";
            using var reader = columns.ExecuteReader();
            var names = new List<string>();
            while (reader.Read())
            {
                names.Add(reader.GetString(0));
            }

            Assert.Equal(["id", "run_id", "seq", "name", "params_json", "recorded_utc", "frame", "sent"], names);
        }
    }
}
