using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Data.Sqlite;
using Orvo.Platform.Analytics;
using Orvo.Platform.Diagnostics;

namespace Orvo.Platform.Tests.Analytics;

/// <summary>Collectors that answer in ways that must not count as taking the events, or must not cost the game memory.</summary>
// Loopback collectors pick free ports; side by side they could take the port one of them just probed.
[Collection("loopback collectors")]
public sealed class AnalyticsUploadAnswerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-upload-answer").FullName;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void ARedirectToAPageThatAnswersGetIsNotASend()
    {
        var path = Record("r.db", 2);
        using var server = new RawServer(request => request.StartsWith("POST ", StringComparison.Ordinal)
            ? "HTTP/1.1 302 Found\r\nLocation: /landing\r\nContent-Length: 0\r\n\r\n"
            : "HTTP/1.1 200 OK\r\nContent-Length: 2\r\n\r\nok");

        using (var uploader = new AnalyticsUploader(path, Settings(server.Url)))
        {
            Assert.True(SpinWait.SpinUntil(() => uploader.Attempts >= 2, TimeSpan.FromSeconds(20)));
            Assert.Equal(0, uploader.SentCount);
            Assert.True(uploader.TryTakeProblem(out var problem));
            Assert.Contains("answered 302 (a redirect, not followed", problem, StringComparison.Ordinal);
        }

        Assert.All(AnalyticsDatabase.ReadEvents(path), e => Assert.False(e.Sent));
        Assert.DoesNotContain(server.Requests, r => r.StartsWith("GET ", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEndlessAnswerBodyIsCutShort()
    {
        var path = Record("e.db", 1);
        using var server = new RawServer(_ => "HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\n\r\n", endlessBody: true);

        using var uploader = new AnalyticsUploader(path, Settings(server.Url));

        Assert.True(SpinWait.SpinUntil(() => uploader.SentCount == 1, TimeSpan.FromSeconds(20)), "a 2xx answer takes the events");
        Assert.True(SpinWait.SpinUntil(() => server.BodyFinished, TimeSpan.FromSeconds(20)), "the uploader should hang up on the endless body");
        Assert.True(server.BodyBytesSent < 64 << 20, $"the collector got {server.BodyBytesSent >> 20} MiB of its answer read");
    }

    [Fact]
    public void AStoredRowThatCannotBeReadIsOneWarningAndDoesNotBlockTheRest()
    {
        // A table made by something other than the game, without the game's NOT NULL columns.
        var path = Path.Combine(_dir, "n.db");
        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = """
                CREATE TABLE events (id INTEGER PRIMARY KEY AUTOINCREMENT, run_id TEXT, seq INTEGER, name TEXT, params_json TEXT, recorded_utc TEXT, frame INTEGER, sent INTEGER NOT NULL DEFAULT 0, UNIQUE (run_id, seq));
                INSERT INTO events (run_id, seq, name, params_json, recorded_utc, frame) VALUES ('r', 1, 'game_start', NULL, '2026-01-01T00:00:00Z', 1);
                INSERT INTO events (run_id, seq, name, params_json, recorded_utc, frame) VALUES ('r', 2, 'game_end', '{}', '2026-01-01T00:00:01Z', 'late');
                INSERT INTO events (run_id, seq, name, params_json, recorded_utc, frame) VALUES ('r', 3, 'game_end', '{}', '2026-01-01T00:00:02Z', 3);
                """;
            command.ExecuteNonQuery();
        }

        using var server = new RawServer(_ => "HTTP/1.1 204 No Content\r\n\r\n");
        using var uploader = new AnalyticsUploader(path, Settings(server.Url));

        Assert.True(SpinWait.SpinUntil(() => uploader.SentCount == 1, TimeSpan.FromSeconds(20)), $"sent {uploader.SentCount}");
        Assert.True(uploader.TryTakeProblem(out var problem));
        Assert.Contains("events row 1, 2 cannot be read", problem, StringComparison.Ordinal);
        Assert.False(uploader.TryTakeProblem(out var more), more);
        Assert.Contains("\"id\":3", Assert.Single(server.Requests), StringComparison.Ordinal);
    }

    private string Record(string name, int count)
    {
        var path = Path.Combine(_dir, name);
        using var analytics = CustomEventAnalytics.Open(path, new Log(), () => 1);
        for (var i = 0; i < count; i++)
        {
            analytics.CustomEvent("e" + i, null);
        }

        return path;
    }

    private static AnalyticsUploadSettings Settings(Uri url) => new()
    {
        CollectorUrl = url,
        RetryDelay = TimeSpan.FromMilliseconds(20),
        PollInterval = TimeSpan.FromMilliseconds(50),
        Timeout = TimeSpan.FromSeconds(5),
    };

    /// <summary>A loopback HTTP server that writes whatever answer the test gives, optionally followed by an endless body.</summary>
    private sealed class RawServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly Func<string, string> _answer;
        private readonly bool _endlessBody;
        private readonly Thread _thread;
        private readonly List<string> _requests = [];
        private long _bodyBytes;
        private volatile bool _bodyFinished;

        public RawServer(Func<string, string> answer, bool endlessBody = false)
        {
            _answer = answer;
            _endlessBody = endlessBody;
            _listener.Start();
            Url = new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/events");
            _thread = new Thread(Serve) { IsBackground = true };
            _thread.Start();
        }

        public Uri Url { get; }

        public List<string> Requests
        {
            get
            {
                lock (_requests)
                {
                    return [.. _requests];
                }
            }
        }

        public long BodyBytesSent => Interlocked.Read(ref _bodyBytes);

        public bool BodyFinished => _bodyFinished;

        public void Dispose()
        {
            _listener.Stop();
            _thread.Join(TimeSpan.FromSeconds(5));
        }

        private void Serve()
        {
            while (true)
            {
                TcpClient client;
                try
                {
                    client = _listener.AcceptTcpClient();
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }

                using (client)
                {
                    try
                    {
                        Handle(client.GetStream());
                    }
                    catch (IOException)
                    {
                        _bodyFinished = true;
                    }
                }
            }
        }

        private void Handle(NetworkStream stream)
        {
            stream.ReadTimeout = 5000;
            var request = ReadRequest(stream);
            lock (_requests)
            {
                _requests.Add(request);
            }

            stream.Write(Encoding.ASCII.GetBytes(_answer(request)));
            if (!_endlessBody)
            {
                return;
            }

            var chunk = new byte[64 * 1024];
            Array.Fill(chunk, (byte)'x');
            while (Interlocked.Read(ref _bodyBytes) < 4L << 30)
            {
                stream.Write(chunk);
                Interlocked.Add(ref _bodyBytes, chunk.Length);
            }
        }

        /// <summary>Headers, then as many body bytes as Content-Length says.</summary>
        private static string ReadRequest(NetworkStream stream)
        {
            var bytes = new List<byte>();
            var one = new byte[1];
            while (!EndsWithBlankLine(bytes) && stream.Read(one, 0, 1) == 1)
            {
                bytes.Add(one[0]);
            }

            var head = Encoding.ASCII.GetString([.. bytes]);
            var length = head.Split("\r\n").Where(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)).Select(l => int.Parse(l[15..].Trim(), System.Globalization.CultureInfo.InvariantCulture)).FirstOrDefault();
            var body = new byte[length];
            stream.ReadExactly(body);
            return head + Encoding.UTF8.GetString(body);
        }

        private static bool EndsWithBlankLine(List<byte> bytes) =>
            bytes.Count >= 4 && bytes[^4] == '\r' && bytes[^3] == '\n' && bytes[^2] == '\r' && bytes[^1] == '\n';
    }
}
