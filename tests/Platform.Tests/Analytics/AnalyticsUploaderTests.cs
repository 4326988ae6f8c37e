using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Orvo.Platform.Analytics;
using Orvo.Platform.Diagnostics;
using Orvo.Tests.Analytics;
using Orvo.Tests.Http;

namespace Orvo.Platform.Tests.Analytics;

// Loopback collectors pick free ports; side by side they could take the port one of them just probed.
[Collection("loopback collectors")]
public sealed class AnalyticsUploaderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-upload").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void BatchesArriveOnceEachAndAFailedBatchIsResentBeforeAnythingIsMarkedSent()
    {
        var path = Path.Combine(_dir, "u.db");
        Record(path, 5);
        var sentAtEachAnswer = new List<int>();
        using var server = new Collector((n, ids) =>
        {
            sentAtEachAnswer.Add(AnalyticsDatabase.ReadEvents(path).Count(e => e.Sent));
            return n == 1 ? HttpStatusCode.InternalServerError : HttpStatusCode.OK;
        });

        using var uploader = new AnalyticsUploader(path, Settings(server, batchSize: 2));
        Assert.True(SpinWait.SpinUntil(() => uploader.SentCount == 5, TimeSpan.FromSeconds(20)), $"sent {uploader.SentCount}");

        Assert.Equal([[1L, 2L], [1L, 2L], [3L, 4L], [5L]], server.Batches);
        Assert.Equal([0, 0, 2, 4], sentAtEachAnswer);
        Assert.All(AnalyticsDatabase.ReadEvents(path), e => Assert.True(e.Sent));
        Assert.True(uploader.TryTakeProblem(out var problem));
        Assert.Contains("answered 500", problem);
    }

    [Fact]
    public void EventsKeptFromAnEarlierRunAreSentWithTheirIdsRunAndParameters()
    {
        var path = Path.Combine(_dir, "k.db");
        Record(path, 1);

        // First run: nobody listens at the collector's address, so nothing may be marked sent.
        var deadPort = FreePort();
        using (var uploader = new AnalyticsUploader(path, new AnalyticsUploadSettings { CollectorUrl = new Uri($"http://127.0.0.1:{deadPort}/e"), RetryDelay = TimeSpan.FromMilliseconds(10) }))
        {
            Assert.True(SpinWait.SpinUntil(() => uploader.Attempts >= 2, TimeSpan.FromSeconds(20)));
        }

        Assert.False(Assert.Single(AnalyticsDatabase.ReadEvents(path)).Sent);

        using var server = new Collector((_, _) => HttpStatusCode.NoContent);
        using (var uploader = new AnalyticsUploader(path, Settings(server, batchSize: 10)))
        {
            Assert.True(SpinWait.SpinUntil(() => uploader.SentCount == 1, TimeSpan.FromSeconds(20)));
        }

        var stored = Assert.Single(AnalyticsDatabase.ReadEvents(path));
        using var body = JsonDocument.Parse(Assert.Single(server.Bodies));
        var sent = Assert.Single(body.RootElement.GetProperty("events").EnumerateArray().ToList());
        Assert.Equal(stored.Id, sent.GetProperty("id").GetInt64());
        Assert.Equal(stored.RunId, sent.GetProperty("run_id").GetString());
        Assert.Equal(1, sent.GetProperty("seq").GetInt64());
        Assert.Equal("e0", sent.GetProperty("name").GetString());
        Assert.Equal(0, sent.GetProperty("params").GetProperty("i").GetInt32());
    }

    [Fact]
    public void TheEngineStoreUploadsWhatItCommits()
    {
        var path = Path.Combine(_dir, "live.db");
        using var server = new Collector((_, _) => HttpStatusCode.OK);
        using var analytics = CustomEventAnalytics.Open(path, new Log(), () => 1, Settings(server, batchSize: 50));
        for (var i = 0; i < 120; i++)
        {
            analytics.CustomEvent("e", new Dictionary<string, object> { { "i", i } });
        }

        Assert.True(analytics.Flush());
        Assert.True(SpinWait.SpinUntil(() => analytics.Uploader!.SentCount == 120, TimeSpan.FromSeconds(20)));
        Assert.Equal(Enumerable.Range(1, 120).Select(i => (long)i), server.Batches.SelectMany(b => b).Order());
    }

    [Theory]
    [InlineData("""{"collectorUrl": "file:///etc/passwd"}""", "$.collectorUrl")]
    [InlineData("""{"collectorUrl": 3}""", "$.collectorUrl")]
    [InlineData("""{"batchSize": 0}""", "$.batchSize")]
    [InlineData("""{"retrySeconds": -1}""", "$.retrySeconds")]
    [InlineData("""[1]""", "$")]
    public void BadUploadSettingsNameTheFileAndField(string json, string field)
    {
        var file = Path.Combine(_dir, "analytics.json");
        File.WriteAllText(file, json);
        var e = Assert.Throws<Orvo.Platform.Content.ContentException>(() => AnalyticsUploadSettings.Load(file));
        Assert.StartsWith($"{file}: {field}: expected", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void ABadCollectorUrlIsQuotedWithoutItsPassword()
    {
        var file = Path.Combine(_dir, "analytics.json");
        File.WriteAllText(file, """{"collectorUrl": "ftp://orvo:hunter22@collector.example/e"}""");
        var e = Assert.Throws<Orvo.Platform.Content.ContentException>(() => AnalyticsUploadSettings.Load(file));
        Assert.Contains("got 'ftp://…@collector.example/e'", e.Message);
        Assert.DoesNotContain("hunter22", e.Message);
    }

    [Fact]
    public void AUserAndPasswordInTheCollectorUrlStayOutOfTheUploadProblems()
    {
        var path = Path.Combine(_dir, "secret.db");
        Record(path, 1);
        using var server = new Collector((_, _) => HttpStatusCode.InternalServerError);
        var withSecret = new UriBuilder(server.Url) { UserName = "orvo", Password = "hunter22" }.Uri;
        using var uploader = new AnalyticsUploader(path, new AnalyticsUploadSettings { CollectorUrl = withSecret, RetryDelay = TimeSpan.FromMilliseconds(20) });
        var problem = "";
        Assert.True(SpinWait.SpinUntil(() => uploader.TryTakeProblem(out problem), TimeSpan.FromSeconds(20)), "the refused batch should be reported");
        Assert.StartsWith($"{server.Url}: the analytics collector answered 500", problem);
        Assert.DoesNotContain("hunter22", problem);
    }

    [Fact]
    public void NoFileOrAnEmptyUrlMeansNoUpload()
    {
        Assert.Null(AnalyticsUploadSettings.Load(Path.Combine(_dir, "missing.json")).CollectorUrl);
        var file = Path.Combine(_dir, "empty.json");
        File.WriteAllText(file, """{"collectorUrl": "", /* local only */ }""");
        Assert.Null(AnalyticsUploadSettings.Load(file).CollectorUrl);
    }

    [Fact]
    public void AStoreLockedByAnotherProcessIsReportedAndNothingIsPostedUntilItIsFree()
    {
        var path = Path.Combine(_dir, "held.db");
        Record(path, 3);
        using var server = new Collector((_, _) => HttpStatusCode.OK);
        var holder = LockedDatabase.HoldExclusively(path);
        try
        {
            using var uploader = new AnalyticsUploader(path, Settings(server, batchSize: 10));
            var problem = "";
            Assert.True(SpinWait.SpinUntil(() => uploader.TryTakeProblem(out problem), TimeSpan.FromSeconds(20)), "the locked store should be reported");
            Assert.Contains("reading unsent analytics events failed", problem);
            Assert.Equal(0, uploader.Attempts);

            holder.Dispose();
            Assert.True(SpinWait.SpinUntil(() => uploader.SentCount == 3, TimeSpan.FromSeconds(20)), $"sent {uploader.SentCount}");
            Assert.Equal([1L, 2L, 3L], server.Batches.SelectMany(b => b));
            Assert.False(uploader.TryTakeProblem(out var again), again);
        }
        finally
        {
            holder.Dispose();
        }
    }

    private static void Record(string path, int count)
    {
        using var analytics = CustomEventAnalytics.Open(path, new Log(), () => 1);
        for (var i = 0; i < count; i++)
        {
            analytics.CustomEvent("e" + i, new Dictionary<string, object> { { "i", i } });
        }
    }

    private static AnalyticsUploadSettings Settings(Collector server, int batchSize) => new()
    {
        CollectorUrl = server.Url,
        BatchSize = batchSize,
        RetryDelay = TimeSpan.FromMilliseconds(20),
        PollInterval = TimeSpan.FromMilliseconds(50),
    };

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>A loopback collector: records each POSTed batch's ids and answers with the status the test picks.</summary>
    private sealed class Collector : IDisposable
    {
        private readonly HttpListener _listener;
        private readonly Func<int, long[], HttpStatusCode> _answer;
        private readonly ConcurrentQueue<long[]> _batches = new();
        private readonly ConcurrentQueue<string> _bodies = new();
        private readonly Thread _thread;
        private int _requests;

        public Collector(Func<int, long[], HttpStatusCode> answer)
        {
            _answer = answer;
            (_listener, var port) = LoopbackListener.ListenOnFreePort();
            Url = new Uri($"http://127.0.0.1:{port}/events");
            _thread = new Thread(Serve) { IsBackground = true };
            _thread.Start();
        }

        public Uri Url { get; }

        public List<long[]> Batches => [.. _batches];

        public List<string> Bodies => [.. _bodies];

        public void Dispose()
        {
            // Close alone: after Stop, Close detaches the prefixes a second time, which binds the port again for a moment
            // and throws "Address already in use" when another process took it in between.
            _listener.Close();
            _thread.Join(TimeSpan.FromSeconds(5));
        }

        private void Serve()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    context = _listener.GetContext();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }

                using var reader = new StreamReader(context.Request.InputStream);
                var body = reader.ReadToEnd();
                using var json = JsonDocument.Parse(body);
                var ids = json.RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("id").GetInt64()).ToArray();
                var status = _answer(Interlocked.Increment(ref _requests), ids);
                _batches.Enqueue(ids);
                if (status is >= HttpStatusCode.OK and < HttpStatusCode.Ambiguous)
                {
                    _bodies.Enqueue(body);
                }

                context.Response.StatusCode = (int)status;
                context.Response.Close();
            }
        }
    }
}
