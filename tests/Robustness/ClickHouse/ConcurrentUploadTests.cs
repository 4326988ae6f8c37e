using Orvo.Analytics.Report;
using Orvo.Platform.Analytics;
using Orvo.Tests.ClickHouse;
using Xunit.Abstractions;

namespace Orvo.Robustness.ClickHouse;

/// <summary>
/// Three devices play and upload into one real ClickHouse server at once; one is killed with SIGKILL while the
/// server holds a batch it has not yet acknowledged, and is started again on the same store.
/// </summary>
public sealed class ConcurrentUploadTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(90);
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-ch-devices").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [ClickHouseFact]
    public void EveryRecordedEventIsOnTheServerExactlyOnceAndTheServerReportMatchesTheLocalOnes()
    {
        using var server = new TestClickHouse();
        using var relay = new UploadRelay(server.Url) { Faults = n => n == 3 ? UploadRelay.Fault.HoldAnswer : UploadRelay.Fault.None };
        server.CreateTableWithoutMerges();
        var databases = Enumerable.Range(0, 3).Select(i => Path.Combine(_dir, $"device{i}.db")).ToArray();

        int heldBatchOnServer;
        using (var victim = SessionChild.Start(databases[0], seed: 101, sessions: 600, server.ChildEnvironment(relay.Url)))
        using (var second = SessionChild.Start(databases[1], seed: 102, sessions: 600, server.ChildEnvironment()))
        using (var third = SessionChild.Start(databases[2], seed: 103, sessions: 600, server.ChildEnvironment()))
        {
            Assert.True(relay.Holding.Wait(s_patience), $"the first device should have made a third insert; it said: {string.Join(" | ", victim.Lines)}");
            victim.Kill();
            Assert.DoesNotContain("uploaded", victim.Lines);
            heldBatchOnServer = relay.Inserts;

            // The server has the held batch; the killed run's store still has it unsent, so it will go again.
            var onServer = server.Events().Select(e => (e.RunId, e.Seq)).ToHashSet();
            var unsentThere = AnalyticsDatabase.ReadEvents(databases[0]).Where(e => !e.Sent && onServer.Contains((e.RunId, e.Seq))).ToList();
            Assert.NotEmpty(unsentThere);
            output.WriteLine($"killed with {unsentThere.Count} events on the server but unsent in its store");

            // Started again on the same store: it sends what the killed run left unsent (the held batch included) and plays on.
            using var again = SessionChild.Start(databases[0], seed: 104, sessions: 200, server.ChildEnvironment());
            again.WaitForSuccess(s_patience);
            second.WaitForSuccess(s_patience);
            third.WaitForSuccess(s_patience);
        }

        Assert.Equal(3, heldBatchOnServer);
        var local = databases.SelectMany(AnalyticsDatabase.ReadEvents).ToList();
        Assert.All(local, e => Assert.True(e.Sent));
        Assert.Equal(4, local.Select(e => e.RunId).Distinct().Count());
        var expected = local.Select(e => (e.RunId, e.Seq, e.Name, e.ParamsJson)).OrderBy(e => e.RunId, StringComparer.Ordinal).ThenBy(e => e.Seq).ToList();
        Assert.Equal(expected, server.Events());

        var fromServer = AnalyticsReport.FromClickHouse(server.Settings());
        var fromDevices = AnalyticsReport.FromDatabases(databases);
        Assert.Equal(fromDevices.Stages, fromServer.Stages);
        Assert.Equal(fromDevices.ToTable(), fromServer.ToTable());
        Assert.True(fromServer.Stages.Sum(r => r.Misses) > 0 && fromServer.Stages.All(r => r.MedianPlaySeconds is not null), "the seeded sessions should miss some plays and clear every stage");
        Assert.Equal(4, fromServer.Stages.Sum(r => r.RunsEndedHere));
        Assert.True(fromServer.Stages.Sum(r => r.Clears) > 0 && fromServer.Stages.Count >= 3, "the seeded sessions should clear several stages");

        // The held batch went twice: both copies are on disk, counted once by the queries, and folded by a merge.
        var stored = server.StoredRows();
        output.WriteLine($"{local.Count} events recorded by four runs on three devices; {stored} rows on the server before merging");
        Assert.True(stored > local.Count, $"{stored} rows stored for {local.Count} events: the held batch should be there twice");
        server.MergeAll();
        Assert.Equal(local.Count, server.StoredRows());
    }
}
