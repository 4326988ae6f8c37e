using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Orvo.Platform;
using Orvo.Platform.Analytics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;

namespace Orvo.Bench;

/// <summary>
/// One headless frame that records one event, while the ClickHouse upload target is healthy, down (nothing
/// listens), or silent (takes the connection and never answers, so every insert runs into the time-out); "local"
/// uploads nothing. The frame should cost the same in every case: the upload never runs on the frame thread.
/// "server" needs a real server (see <see cref="ClickHouseBench"/>) and is left out without one.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10, invocationCount: 20_000)]
[MedianColumn]
[MaxColumn]
public class ClickHouseFrameBenchmarks
{
    private readonly Dictionary<string, object> _parameters = new() { { "stage_no", 3 }, { "game_mode", "Stage3" } };
    private string _dir = "";
    private Engine _engine = null!;
    private HeadlessHost _host = null!;
    private TcpListener? _silent;
    private ClickHouseBench? _server;

    [ParamsSource(nameof(Targets))]
    public string Target { get; set; } = "local";

    public static IEnumerable<string> Targets() =>
        Environment.GetEnvironmentVariable("ORVO_TEST_CLICKHOUSE_URL") is null ? ["local", "down", "silent"] : ["local", "server", "down", "silent"];

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("orvo-bench-frames").FullName;
        ClickHouseSettings? upload = null;
        switch (Target)
        {
            case "server":
                _server = new ClickHouseBench("frames");
                upload = _server.Settings with { BatchSize = 1000 };
                break;
            case "down":
                upload = new ClickHouseSettings { Url = new Uri($"http://127.0.0.1:{FreePort()}/"), RetryDelay = TimeSpan.FromMilliseconds(50), MaxRetryDelay = TimeSpan.FromMilliseconds(200) };
                break;
            case "silent":
                _silent = new TcpListener(IPAddress.Loopback, 0);
                _silent.Start();
                upload = new ClickHouseSettings { Url = new Uri($"http://127.0.0.1:{((IPEndPoint)_silent.LocalEndpoint).Port}/"), Timeout = TimeSpan.FromSeconds(1), RetryDelay = TimeSpan.FromMilliseconds(50), MaxRetryDelay = TimeSpan.FromMilliseconds(200) };
                break;
        }

        _engine = new Engine(new EngineOptions
        {
            Scenes = new CodeSceneSource().Add("S", _ => []),
            AnalyticsPath = Path.Combine(_dir, "frames.db"),
            ClickHouseUpload = upload,
        });
        _engine.Start([], "S");
        _host = new HeadlessHost(_engine, 1.0 / 60.0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        _silent?.Stop();
        _server?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark]
    public void FrameRecordingOneEvent()
    {
        _engine.Analytics.CustomEvent("game_start", _parameters);
        _host.Step();
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
