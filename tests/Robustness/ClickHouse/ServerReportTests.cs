/*
 * Compares the report computed by a ClickHouse server with the one computed from a local store, in
 * results and in refusals. Most tests fill a SQLite file, either by recording events or by taking
 * a fixture and altering it with SQL, wait until its events are uploaded, and then ask for both
 * reports. The last two tests upload nothing and look at an empty table and an absent one. Each
 * case gets its own test server, while the files live in a temporary folder deleted afterwards.
 */
using Orvo.Analytics.Report;
using Orvo.Platform.Analytics;
using Orvo.Platform.Diagnostics;
using Orvo.Tests.Analytics;
using Orvo.Tests.ClickHouse;

namespace Orvo.Robustness.ClickHouse;

/// <summary>The report computed on the server refuses what the local report refuses, naming the event and field.</summary>
public sealed class ServerReportTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-ch-report").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [ClickHouseFact]
    public void AnEventWithoutAnIntegerStageStopsBothReportsWithOneLineNamingIt()
    {
        using var server = new TestClickHouse();
        var path = Path.Combine(_dir, "bad.db");
        string runId;
        using (var analytics = CustomEventAnalytics.Open(path, new Log(), () => 1, clickHouse: server.Settings()))
        {
            runId = analytics.RunId;
            analytics.CustomEvent("game_start", new Dictionary<string, object> { { "stage_no", 2 }, { "game_mode", "Stage2" } });
            // The stage number is text here, which both reports must refuse. As the second event
            // recorded, it is the one the server's message names as seq 2.
            analytics.CustomEvent("level_complete", new Dictionary<string, object> { { "level_index", "three" } });
            analytics.CustomEvent("game_end", new Dictionary<string, object> { { "stage_no", 2 } });
            Assert.True(analytics.Flush());
            // Uploading goes on in the background, so the test waits for all three events;
            // otherwise the server report could run before the bad one had arrived.
            Assert.True(SpinWait.SpinUntil(() => analytics.ClickHouse!.SentCount == 3, TimeSpan.FromSeconds(30)));
        }

        var local = Assert.Throws<InvalidDataException>(() => AnalyticsReport.FromDatabase(path));
        Assert.EndsWith("(level_complete): params_json.level_index: expected an integer stage number", local.Message);
        var remote = Assert.Throws<InvalidDataException>(() => AnalyticsReport.FromClickHouse(server.Settings()));
        // The server's message is compared in full, with table, run and sequence number, while
        // only the ending of the local one is checked.
        Assert.Equal($"{server.Url.ToString().TrimEnd('/')}/{server.Database}.events: event run {runId} seq 2 (level_complete): params_json.level_index: expected an integer stage number", remote.Message);
    }

    [ClickHouseFact]
    public void TheServerPairsPlaysAndClearsAsTheLocalReportDoesCountingEachCopiedEventOnce()
    {
        using var server = new TestClickHouse();
        // With merging left on, the server could fold the copies early and the exact row count
        // below would not hold.
        server.CreateTableWithoutMerges();
        var path = PlaysFixture.Write(Path.Combine(_dir, "plays.db"));
        Upload(path, server);

        // Every event again, as after answers that were lost: the copies stay on disk until a merge.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using var unsend = connection.CreateCommand();
            // Clearing the flags makes the second upload send everything again. Without it, that
            // upload's wait would be satisfied at once and no copies would be made.
            unsend.CommandText = "UPDATE events SET sent = 0";
            unsend.ExecuteNonQuery();
        }

        Upload(path, server);
        // Counts raw rows, so a store of 10 events must show 20; the report assertions below then
        // show that the copies do not alter the result.
        Assert.Equal(2 * AnalyticsDatabase.ReadEvents(path).Count, server.StoredRows());

        var remote = AnalyticsReport.FromClickHouse(server.Settings());
        // Checking against the fixture's fixed figures as well as the local report catches a
        // mistake that both computations might share.
        Assert.Equal(PlaysFixture.Expected, remote.Stages);
        Assert.Equal(PlaysFixture.ExpectedMedianPlaySeconds, remote.MedianPlaySeconds);
        Assert.Equal(AnalyticsReport.FromDatabase(path).ToTable(), remote.ToTable());
    }

    [ClickHouseFact]
    public void APlayWithoutAReadableTimeStopsBothReportsNamingIt()
    {
        // Not of the shape the game writes; of that shape but no date; before the server's first second.
        foreach (var time in (string[])["2027-01-01 10:00:30", "2027-13-01T10:00:30Z", "1969-12-31T23:59:59Z"])
        {
            // A new server and a new file for each time keep one spoiled event from reaching the
            // next case.
            using var server = new TestClickHouse();
            var path = PlaysFixture.Write(Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".db"));
            using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
            {
                connection.Open();
                using var spoil = connection.CreateCommand();
                // The row chosen must be a game_start in the fixture, because both expected
                // messages name that event, and the server's also names run B and seq 3.
                spoil.CommandText = "UPDATE events SET recorded_utc = $t WHERE run_id = 'B' AND seq = 3";
                spoil.Parameters.AddWithValue("$t", time);
                spoil.ExecuteNonQuery();
            }

            // The upload has to succeed even with the spoiled time, so the refusal comes from the
            // reports and not from sending.
            Upload(path, server);
            Assert.EndsWith("(game_start): recorded_utc: expected an ISO 8601 time such as 2027-01-02T08:30:00.0000000Z", Assert.Throws<InvalidDataException>(() => AnalyticsReport.FromDatabase(path)).Message);
            var e = Assert.Throws<InvalidDataException>(() => AnalyticsReport.FromClickHouse(server.Settings()));
            Assert.Equal($"{server.Url.ToString().TrimEnd('/')}/{server.Database}.events: event run B seq 3 (game_start): recorded_utc: expected an ISO 8601 time such as 2027-01-02T08:30:00.0000000Z", e.Message);
        }
    }

    [ClickHouseFact]
    public void AnEmptyTableGivesAnEmptyReport()
    {
        using var server = new TestClickHouse();
        // The table must exist here: without it the same call throws, as the next test expects.
        server.CreateTableWithoutMerges();
        var report = AnalyticsReport.FromClickHouse(server.Settings());
        Assert.Empty(report.Stages);
        Assert.Null(report.MedianPlaySeconds);
    }

    [ClickHouseFact]
    public void ADatabaseWithoutTheEventsTableIsOneLineFromTheServer()
    {
        using var server = new TestClickHouse();
        // Nothing has created the table on this new server, so the report's query fails there and
        // the server's answer is passed on as an IOException.
        var e = Assert.Throws<IOException>(() => AnalyticsReport.FromClickHouse(server.Settings()));
        Assert.StartsWith($"{server.Url.ToString().TrimEnd('/')}/{server.Database}.events: the ClickHouse server answered ", e.Message);
        Assert.Contains("Code: 81", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    private static void Upload(string path, TestClickHouse server)
    {
        // The uploader starts work when constructed and must stay alive during the wait. Progress
        // is read from the sent flags in the store, so returning means that every local event is
        // marked sent; failing to get there in 30 seconds fails the test.
        using var uploader = new ClickHouseUploader(path, server.Settings());
        Assert.True(SpinWait.SpinUntil(() => AnalyticsDatabase.ReadEvents(path).All(e => e.Sent), TimeSpan.FromSeconds(30)), "the fixture should upload");
    }
}
