using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Orvo.Analytics.Report;
using Orvo.Platform.Analytics;

namespace Orvo.Bench;

/// <summary>
/// The per-stage report computed on a real ClickHouse server over one million events (20 000 runs of 50 events,
/// made by the server itself) plus 100 000 copies that the report must not count. Each run plays ten rounds of
/// "level_start", a missed "game_start", a "game_start" cleared 4 s later, "level_complete" and "game_end", up to a
/// furthest stage of 1 to 10, so the plays query pairs 400 000 plays in 20 000 runs. Needs a server (see
/// <see cref="ClickHouseBench"/>).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 10)]
[MedianColumn]
[MaxColumn]
public class ClickHouseReportBenchmarks
{
    private const int Events = 1_000_000;
    private const int Runs = Events / 50;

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
                arrayElement(['level_start', 'game_start', 'game_start', 'level_complete', 'game_end'], number % 5 + 1) AS name,
                concat(if(name IN ('game_start', 'game_end'), '{"stage_no":', '{"level_index":'),
                    toString(least(intDiv(number % 50, 5) + 1, intDiv(number, 50) % 10 + 1)), ',"game_mode":"Stage"}'),
                concat(replaceOne(toString(toDateTime(1798761600 + number * 2), 'UTC'), ' ', 'T'), '.', toString(1000000 + number * 7919 % 9000000), 'Z'),
                toDateTime(1798761600 + number * 2), number, number
            FROM system.numbers
            """;
        _server.Query(generate + $" LIMIT {Events}");
        _server.Query(generate + $" WHERE number % 10 = 0 LIMIT {Events / 10}");
        var report = AnalyticsReport.FromClickHouse(settings);
        var events = report.Stages.Sum(r => r.Plays + r.FirstPlays + r.Clears + r.FirstClears);
        var misses = report.Stages.Sum(r => r.Misses);
        var ended = report.Stages.Sum(r => r.RunsEndedHere);
        if (events != Events || misses != Events / 5 || ended != Runs || report.MedianPlaySeconds is not (> 4 and < 4.01))
        {
            throw new InvalidOperationException($"the report counts {events} events, {misses} misses, {ended} runs and a median play of {report.MedianPlaySeconds} s; expected {Events}, {Events / 5}, {Runs} and about 4 s");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _server.Dispose();

    [Benchmark]
    public int ReportOnOneMillionEvents() => AnalyticsReport.FromClickHouse(_server.Settings).Stages.Count;
}
