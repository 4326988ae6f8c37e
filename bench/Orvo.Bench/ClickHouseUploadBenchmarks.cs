using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Microsoft.Data.Sqlite;
using Orvo.Platform.Analytics;
using Orvo.Platform.Diagnostics;

namespace Orvo.Bench;

/// <summary>
/// Events per second from the local store into a real ClickHouse server, by batch size: 100 000 stored events
/// (generated here, in a temporary store) uploaded into a fresh table each iteration. Needs a server (see
/// <see cref="ClickHouseBench"/>).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
[MedianColumn]
[MaxColumn]
public class ClickHouseUploadBenchmarks
{
    private const int Events = 100_000;

    private ClickHouseBench _server = null!;
    private string _dir = "";
    private string _store = "";

    [Params(100, 1000, 10_000)]
    public int BatchSize { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _server = new ClickHouseBench("upload");
        _dir = Directory.CreateTempSubdirectory("orvo-bench-clickhouse").FullName;
        _store = Path.Combine(_dir, "device.db");
        using var analytics = CustomEventAnalytics.Open(_store, new Log(), () => 1);
        for (var i = 0; i < Events; i++)
        {
            analytics.CustomEvent(i % 2 == 0 ? "game_start" : "game_end", new Dictionary<string, object> { { "stage_no", 1 + (i % 10) }, { "game_mode", "Stage" } });
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _server.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [IterationSetup]
    public void MarkAllUnsent()
    {
        _server.DropDatabase();
        using var connection = new SqliteConnection($"Data Source={_store};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "UPDATE events SET sent = 0";
        command.ExecuteNonQuery();
    }

    /// <summary>100 000 events read, inserted and marked sent; events/s = 100 000 / the time.</summary>
    [Benchmark]
    public long Upload100000()
    {
        using var uploader = new ClickHouseUploader(_store, _server.Settings with { BatchSize = BatchSize });
        SpinWait.SpinUntil(() => uploader.SentCount == Events || uploader.Failures > 0, TimeSpan.FromMinutes(5));
        return uploader.Failures > 0 || uploader.SentCount != Events ? throw new InvalidOperationException($"{uploader.SentCount} of {Events} sent, {uploader.Failures} failures") : uploader.SentCount;
    }
}
