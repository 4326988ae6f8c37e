using BenchmarkDotNet.Attributes;
using Orvo.Platform.Analytics;
using Orvo.Platform.Diagnostics;

namespace Orvo.Bench;

/// <summary>What a custom event costs the frame thread, and how many events per second the writer commits.</summary>
[MemoryDiagnoser]
public class AnalyticsBenchmarks
{
    private readonly Dictionary<string, object> _parameters = new() { { "stage_no", 3 }, { "game_mode", "Stage3" } };
    private string _dir = "";
    private CustomEventAnalytics _analytics = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("orvo-bench-analytics").FullName;
        _analytics = CustomEventAnalytics.Open(Path.Combine(_dir, "bench.db"), new Log(), () => 1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _analytics.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>The frame-thread call: validate, serialise, stamp, enqueue. No disk I/O happens here.</summary>
    [Benchmark]
    public AnalyticsResult CustomEvent() => _analytics.CustomEvent("game_start", _parameters);

    /// <summary>10 000 events accepted and then committed; events/s = 10 000 / the reported time.</summary>
    [Benchmark(OperationsPerInvoke = 1)]
    public bool Commit10000()
    {
        for (var i = 0; i < 10_000; i++)
        {
            _analytics.CustomEvent("game_start", _parameters);
        }

        return _analytics.Flush();
    }
}
