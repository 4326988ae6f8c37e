using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Orvo.Platform.Analytics;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;
using Orvo.Platform.Tests.Support;
using Orvo.Tests.Time;
using Xunit.Abstractions;
using Reply = Orvo.Platform.Tests.Support.FakeClickHouse.Reply;

namespace Orvo.Platform.Tests.Analytics;

public sealed class ClickHouseUploaderTests(ITestOutputHelper output) : IDisposable
{
    private const string Password = "s3cret-pass";
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(20);

    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-ch-upload").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void AnInsertAnswered500IsKeptAndResentAndNothingIsMarkedSentBeforeTheServerTakesIt()
    {
        var path = Record("a.db", 5);
        using var server = new FakeClickHouse { Answer = n => n == 1 ? Reply.Error500 : Reply.Ok };
        var sentBeforeSecondInsert = -1;
        server.Answer = n =>
        {
            if (n == 2)
            {
                sentBeforeSecondInsert = AnalyticsDatabase.ReadEvents(path).Count(e => e.Sent);
            }

            return n == 1 ? Reply.Error500 : Reply.Ok;
        };

        using (var uploader = new ClickHouseUploader(path, Settings(server, batchSize: 2)))
        {
            Assert.True(SpinWait.SpinUntil(() => uploader.SentCount == 5, s_patience), $"sent {uploader.SentCount}");
            Assert.True(uploader.TryTakeProblem(out var problem));
            Assert.Contains("ClickHouse answered 500 (Code: 252", problem);
            Assert.Contains("stay unsent and are retried", problem);
        }

        Assert.Equal(0, sentBeforeSecondInsert);
        var stored = AnalyticsDatabase.ReadEvents(path);
        Assert.All(stored, e => Assert.True(e.Sent));
        Assert.Equal(stored.Select(e => (e.RunId, e.Seq, e.Name, e.ParamsJson, e.RecordedUtc, e.Frame, e.Id)), server.Rows.Select(r => (r.RunId, r.Seq, r.Name, r.ParamsJson, r.RecordedUtc, r.Frame, r.LocalId)));
        Assert.Equal(DateTimeOffset.Parse(stored[0].RecordedUtc, System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeSeconds(), server.Rows[0].Recorded);

        // The password travels in its header only; no URL the server saw carries it.
        Assert.All(server.PasswordHeaders, key => Assert.Equal(Password, key));
        Assert.All(server.Urls, url => Assert.DoesNotContain(Password, url));
    }

    [Fact]
    public void ASlowServerPastTheTimeOutGetsTheBatchAgainAndKeepsOneCopyPerRunAndSequence()
    {
        var path = Record("slow.db", 4);
        using var server = new FakeClickHouse { Answer = n => n == 1 ? Reply.KeepThenAnswerLate : Reply.Ok, SlowAnswer = TimeSpan.FromSeconds(2) };
        using (var uploader = new ClickHouseUploader(path, Settings(server, batchSize: 10) with { Timeout = TimeSpan.FromMilliseconds(300) }))
        {
            Assert.True(SpinWait.SpinUntil(() => uploader.SentCount == 4, s_patience), $"sent {uploader.SentCount}");
            Assert.True(uploader.TryTakeProblem(out var problem));
            Assert.Contains("no answer within 0.3 s", problem);
        }

        // The late batch was applied on the server and sent again: two copies of each event, one per key.
        Assert.Equal(8, server.Rows.Count);
        Assert.Equal(4, server.DistinctKeys.Count);
        Assert.All(AnalyticsDatabase.ReadEvents(path), e => Assert.True(e.Sent));
    }

    [Fact]
    public void EventsRecordedWhileTheServerIsDownArriveOnceItIsUpWithLongerWaitsBetweenTries()
    {
        var path = Record("down.db", 3);

        // The port is held (bound, not listening: connections are refused) until the server comes up, so no other
        // test's listener can take it in the meantime.
        using var held = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        held.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var port = ((IPEndPoint)held.LocalEndPoint!).Port;
        var settings = new ClickHouseSettings
        {
            Url = new Uri($"http://127.0.0.1:{port}/"),
            RetryDelay = TimeSpan.FromMilliseconds(20),
            MaxRetryDelay = TimeSpan.FromMilliseconds(320),
            PollInterval = TimeSpan.FromMilliseconds(50),
        };
        var clock = new WatchedClock();
        using var uploader = new ClickHouseUploader(path, settings, new ConcurrentQueue<string>(), clock);

        // Each failed try waits twice as long as the one before, from the retry delay up to the longest wait.
        int[] waits = [20, 40, 80, 160, 320, 320, 320];
        for (var i = 0; i < waits.Length; i++)
        {
            Assert.True(clock.WaitForTimers(i + 1), $"no wait after try {i + 1}");
            Assert.Equal(i + 1, uploader.Failures);
            clock.Advance(TimeSpan.FromMilliseconds(waits[i]));
        }

        Assert.True(clock.WaitForTimers(waits.Length + 1));
        Assert.Equal([.. waits.Select(ms => TimeSpan.FromMilliseconds(ms)), TimeSpan.FromMilliseconds(320)], clock.DueTimes);
        Assert.Equal(0, uploader.SentCount);
        Assert.All(AnalyticsDatabase.ReadEvents(path), e => Assert.False(e.Sent));

        held.Dispose();
        using var server = new FakeClickHouse(port);
        clock.Advance(TimeSpan.FromMilliseconds(320));
        Assert.True(SpinWait.SpinUntil(() => uploader.SentCount == 3, s_patience), $"sent {uploader.SentCount}");
        Assert.Equal(3, server.Rows.Count);
        Assert.True(uploader.TryTakeProblem(out var problem));
        Assert.StartsWith($"http://127.0.0.1:{port}/: creating the database `orvo` failed (Connection refused", problem);
    }

    [Fact]
    public void ARefusedInsertKeepsTheEventsAndItsMessageNeverShowsThePassword()
    {
        var path = Record("refused.db", 2);
        using var server = new FakeClickHouse { Answer = n => n <= 2 ? Reply.Refused : Reply.Ok, RefusalText = $"Code: 193, e.displayText() = DB::Exception: Wrong password {Password} for user orvo" };
        using var uploader = new ClickHouseUploader(path, Settings(server, batchSize: 10));
        Assert.True(SpinWait.SpinUntil(() => uploader.SentCount == 2, s_patience), $"sent {uploader.SentCount}");
        Assert.True(uploader.TryTakeProblem(out var problem));
        Assert.Contains("ClickHouse answered 403 (Code: 193", problem);
        Assert.DoesNotContain(Password, problem);
        Assert.DoesNotContain(Password, SettingsText(server));

        static string SettingsText(FakeClickHouse server) => Settings(server, 1).ToString();
    }

    [Fact]
    public void ATableGoneFromTheServerIsCreatedAgainBeforeTheNextInsert()
    {
        var path = Path.Combine(_dir, "wiped.db");
        using var server = new FakeClickHouse();
        using var analytics = CustomEventAnalytics.Open(path, new Log(), () => 1, clickHouse: Settings(server, batchSize: 100));
        analytics.CustomEvent("first", null);
        Assert.True(analytics.Flush());
        Assert.True(SpinWait.SpinUntil(() => analytics.ClickHouse!.SentCount == 1, s_patience));

        server.DropTable();
        analytics.CustomEvent("second", null);
        Assert.True(analytics.Flush());
        Assert.True(SpinWait.SpinUntil(() => analytics.ClickHouse!.SentCount == 2, s_patience), $"sent {analytics.ClickHouse!.SentCount}");
        Assert.Equal(["first", "second"], server.Rows.Select(r => r.Name));
    }

    [Fact]
    public void FramesRunOnWhileTheServerHoldsAnInsertAndEveryEventArrivesOnceItAnswers()
    {
        var path = Path.Combine(_dir, "frames.db");
        using var server = new FakeClickHouse { Answer = _ => Reply.Hold };
        var engine = new Engine(new EngineOptions
        {
            Scenes = new CodeSceneSource().Add("S", _ => []),
            AnalyticsPath = path,
            ClickHouseUpload = Settings(server, batchSize: 50) with { Timeout = TimeSpan.FromMinutes(1) },
        });
        try
        {
            engine.Start([], "S");
            var host = new HeadlessHost(engine, 1.0 / 60.0);
            var worst = TimeSpan.Zero;
            for (var frame = 0; frame < 600; frame++)
            {
                var clock = Stopwatch.StartNew();
                engine.Analytics.CustomEvent("game_start", new Dictionary<string, object> { { "stage_no", 1 + (frame % 5) } });
                host.Step();
                worst = TimeSpan.FromTicks(Math.Max(worst.Ticks, clock.Elapsed.Ticks));
            }

            // Every frame finished while the first insert is still unanswered: nothing on the frame thread waits for it.
            Assert.True(engine.Analytics.Flush());
            Assert.Equal(0, engine.Analytics.ClickHouse!.SentCount);
            Assert.True(SpinWait.SpinUntil(() => server.Inserts >= 1, s_patience));
            output.WriteLine($"worst frame with an insert held: {worst.TotalMilliseconds:0.00} ms");

            server.Release();
            Assert.True(SpinWait.SpinUntil(() => engine.Analytics.ClickHouse.SentCount == 600, s_patience), $"sent {engine.Analytics.ClickHouse.SentCount}");
            Assert.Equal(600, server.DistinctKeys.Count);
        }
        finally
        {
            engine.Dispose();
        }
    }

    [Fact]
    public void TheStoreSaysWhereItUploadsWithoutThePassword()
    {
        using var server = new FakeClickHouse();
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        using (CustomEventAnalytics.Open(Path.Combine(_dir, "said.db"), log, () => 1, clickHouse: Settings(server, batchSize: 10)))
        {
        }

        var line = Assert.Single(sink.Messages(LogLevel.Info));
        Assert.Equal($"analytics events are uploaded to ClickHouse: {server.Url} `orvo`.`events` as orvo", line);
        Assert.DoesNotContain(Password, string.Join("\n", sink.Entries.Select(e => e.Message)));
    }

    [Fact]
    public void OneStoreUploadsToOneTarget()
    {
        var e = Assert.Throws<ArgumentException>(() => CustomEventAnalytics.Open(
            Path.Combine(_dir, "both.db"), new Log(), () => 1, new AnalyticsUploadSettings { CollectorUrl = new Uri("http://127.0.0.1:1/c") }, new ClickHouseSettings { Url = new Uri("http://127.0.0.1:1/") }));
        Assert.Contains("one target", e.Message);
    }

    private string Record(string file, int count)
    {
        var path = Path.Combine(_dir, file);
        using var analytics = CustomEventAnalytics.Open(path, new Log(), () => 7);
        for (var i = 0; i < count; i++)
        {
            analytics.CustomEvent("e" + i, new Dictionary<string, object> { { "i", i }, { "text", "a \"quoted\"\nline" } });
        }

        return path;
    }

    private static ClickHouseSettings Settings(FakeClickHouse server, int batchSize) => new()
    {
        Url = server.Url,
        User = "orvo",
        Password = Password,
        BatchSize = batchSize,
        RetryDelay = TimeSpan.FromMilliseconds(20),
        MaxRetryDelay = TimeSpan.FromMilliseconds(200),
        PollInterval = TimeSpan.FromMilliseconds(50),
    };
}
