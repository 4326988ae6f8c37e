using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Orvo.Platform.Services;

namespace Orvo.Bench;

/// <summary>
/// The per-stage report computed on a real ClickHouse server over one million events (20 000 runs of 50 events,
/// made by the server itself) plus 100 000 copies that the report must not count. Needs a server (see
/// <see cref="ClickHouseBench"/>).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 10)]
[MedianColumn]
[MaxColumn]
public class ClickHouseReportBenchmarks
{
    private const int Events = 1_000_000;

    private ClickHouseBench _server = null!;

    [GlobalSetup]
    public void Setup()
    {
        _server = new ClickHouseBench("report");
        var settings = _server.Settings;
        _server.Query(ClickHouseEventsTable.CreateDatabase(settings));
        _server.Query(ClickHouseEventsTable.CreateTable(settings));
        var generate = $$"""
            INSERT INTO {{settings.QualifiedTable}} ({{ClickHouseEventsTable.InsertColumns}})
            SELECT toString(intDiv(number, 50)) AS run_id, number % 50 + 1 AS seq,
                arrayElement(['level_start', 'game_start', 'level_complete', 'game_end'], number % 4 + 1) AS name,
                concat(if(name IN ('game_start', 'game_end'), '{"stage_no":', '{"level_index":'), toString(number % 37 + 1), ',"game_mode":"Stage"}'),
                '2027-01-01T00:00:00.0000000Z', toDateTime('2027-01-01 00:00:00'), number, number
            FROM system.numbers
            """;
        _server.Query(generate + $" LIMIT {Events}");
        _server.Query(generate + $" WHERE number % 10 = 0 LIMIT {Events / 10}");
        var report = AnalyticsReport.FromClickHouse(settings);
        var events = report.Stages.Sum(r => r.Plays + r.FirstPlays + r.Clears + r.FirstClears);
        if (events != Events)
        {
            throw new InvalidOperationException($"the report counts {events} events, expected {Events}");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _server.Dispose();

    [Benchmark]
    public int ReportOnOneMillionEvents() => AnalyticsReport.FromClickHouse(_server.Settings).Stages.Count;
}
