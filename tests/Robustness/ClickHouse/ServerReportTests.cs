using Orvo.Platform.Diagnostics;
using Orvo.Platform.Services;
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
            analytics.CustomEvent("level_complete", new Dictionary<string, object> { { "level_index", "three" } });
            analytics.CustomEvent("game_end", new Dictionary<string, object> { { "stage_no", 2 } });
            Assert.True(analytics.Flush());
            Assert.True(SpinWait.SpinUntil(() => analytics.ClickHouse!.SentCount == 3, TimeSpan.FromSeconds(30)));
        }

        var local = Assert.Throws<InvalidDataException>(() => AnalyticsReport.FromDatabase(path));
        Assert.EndsWith("(level_complete): params_json.level_index: expected an integer stage number", local.Message);
        var remote = Assert.Throws<InvalidDataException>(() => AnalyticsReport.FromClickHouse(server.Settings()));
        Assert.Equal($"{server.Url.ToString().TrimEnd('/')}/{server.Database}.events: event run {runId} seq 2 (level_complete): params_json.level_index: expected an integer stage number", remote.Message);
    }

    [ClickHouseFact]
    public void ADatabaseWithoutTheEventsTableIsOneLineFromTheServer()
    {
        using var server = new TestClickHouse();
        var e = Assert.Throws<IOException>(() => AnalyticsReport.FromClickHouse(server.Settings()));
        Assert.StartsWith($"{server.Url.ToString().TrimEnd('/')}/{server.Database}.events: the ClickHouse server answered ", e.Message);
        Assert.Contains("Code: 81", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }
}
