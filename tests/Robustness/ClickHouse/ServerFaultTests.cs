using System.Diagnostics;
using Orvo.Analytics.Report;
using Orvo.Platform;
using Orvo.Platform.Analytics;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;
using Orvo.Tests.ClickHouse;
using Xunit.Abstractions;

namespace Orvo.Robustness.ClickHouse;

/// <summary>
/// The engine records an event every frame while the real server goes away and comes back, answers an insert with
/// 500, or answers one only after the uploader's time-out: afterwards the server holds every event once, and the
/// frames ran on throughout (their wall times are written to the test output; the benchmark measures them).
/// </summary>
public sealed class ServerFaultTests(ITestOutputHelper output) : IDisposable
{
    private const int Frames = 900;
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(60);
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-ch-faults").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [PrivateClickHouseFact]
    public void AServerStoppedMidRunAndStartedAgainEndsWithEveryEventOnce()
    {
        using var clickHouse = new PrivateClickHouse();
        var server = clickHouse.Server;
        var path = Path.Combine(_dir, "stopped.db");
        var times = Play(path, server.Settings(), (frame, uploader) =>
        {
            // The test's own steps between frames (not counted in the frame times): the server goes down while
            // the first batches are on their way, stays down while more events are recorded, and comes back.
            switch (frame)
            {
                case 200:
                    clickHouse.Stop();
                    break;
                case 500:
                    Assert.True(SpinWait.SpinUntil(() => uploader.Failures > 0, s_patience), "the uploader should have met the stopped server");
                    break;
                case 600:
                    clickHouse.Start();
                    break;
            }
        });

        AssertEveryEventOnce(path, server, times);
        Assert.Contains(times.Problems, p => p.Contains("inserting", StringComparison.Ordinal) || p.Contains("creating", StringComparison.Ordinal));
    }

    [ClickHouseFact]
    public void AnInsertAnswered500AndOneAnsweredAfterTheTimeOutLoseNothingAndCountNothingTwice()
    {
        using var server = new TestClickHouse();
        server.CreateTableWithoutMerges();
        using var relay = new UploadRelay(server.Url)
        {
            Faults = n => n switch { 2 => UploadRelay.Fault.Answer500, 4 => UploadRelay.Fault.AnswerLate, _ => UploadRelay.Fault.None },
            LateBy = TimeSpan.FromSeconds(2),
        };
        var path = Path.Combine(_dir, "faults.db");
        var times = Play(path, server.Settings(relay.Url) with { Timeout = TimeSpan.FromMilliseconds(500) }, (_, _) => { });

        Assert.Equal(2, relay.Faulted);
        Assert.Contains(times.Problems, p => p.Contains("ClickHouse answered 500", StringComparison.Ordinal));
        Assert.Contains(times.Problems, p => p.Contains("no answer within 0.5 s", StringComparison.Ordinal));
        AssertEveryEventOnce(path, server, times);

        // The late batch reached the server twice; the report still counts every event once.
        Assert.True(server.StoredRows() > Frames, $"{server.StoredRows()} rows stored: the batch answered late should be there twice");
        var local = AnalyticsReport.FromDatabase(path);
        Assert.Equal(local.Stages, AnalyticsReport.FromClickHouse(server.Settings()).Stages);
        server.MergeAll();
        Assert.Equal(Frames, server.StoredRows());
    }

    /// <summary>Runs <see cref="Frames"/> headless frames recording one "game_start" each, then waits for the upload.</summary>
    private static FrameTimes Play(string path, ClickHouseSettings settings, Action<int, ClickHouseUploader> atFrame)
    {
        var log = new MemoryLogSink();
        var engine = new Engine(new EngineOptions
        {
            Scenes = new CodeSceneSource().Add("S", _ => []),
            AnalyticsPath = path,
            ClickHouseUpload = settings,
            LogSinks = [log],
        });
        var times = new FrameTimes();
        try
        {
            engine.Start([], "S");
            var host = new HeadlessHost(engine, 1.0 / 60.0);
            for (var frame = 0; frame < Frames; frame++)
            {
                atFrame(frame, engine.Analytics.ClickHouse!);
                var clock = Stopwatch.StartNew();
                engine.Analytics.CustomEvent("game_start", new Dictionary<string, object> { { "stage_no", 1 + (frame % 7) }, { "game_mode", "Stage" } });
                host.Step();
                times.Add(clock.Elapsed);
            }

            Assert.True(engine.Analytics.Flush());
            var uploader = engine.Analytics.ClickHouse!;
            Assert.True(SpinWait.SpinUntil(() => uploader.SentCount == Frames, s_patience), $"sent {uploader.SentCount} of {Frames}");
            engine.Analytics.ReportProblems();
            times.Problems.AddRange(log.Entries.Select(e => e.Message));
        }
        finally
        {
            engine.Dispose();
        }

        return times;
    }

    private void AssertEveryEventOnce(string path, TestClickHouse server, FrameTimes times)
    {
        var local = AnalyticsDatabase.ReadEvents(path);
        Assert.Equal(Frames, local.Count);
        Assert.All(local, e => Assert.True(e.Sent));
        Assert.Equal(local.Select(e => (e.RunId, e.Seq, e.Name, e.ParamsJson)), server.Events());
        output.WriteLine($"frame wall time: median {times.Median.TotalMilliseconds:0.000} ms, worst {times.Worst.TotalMilliseconds:0.000} ms over {Frames} frames");
        foreach (var problem in times.Problems)
        {
            output.WriteLine(problem);
            Assert.DoesNotContain(server.Password, problem);
        }
    }

    private sealed class FrameTimes
    {
        private readonly List<TimeSpan> _times = [];

        public List<string> Problems { get; } = [];

        public TimeSpan Median => _times.Order().ElementAt(_times.Count / 2);

        public TimeSpan Worst => _times.Max();

        public void Add(TimeSpan time) => _times.Add(time);
    }
}
