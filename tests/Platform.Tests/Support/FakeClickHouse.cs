using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.Json;
using Orvo.Tests.Http;

namespace Orvo.Platform.Tests.Support;

/// <summary>
/// A loopback stand-in for a ClickHouse HTTP interface, just enough for the uploader: CREATE statements in the body,
/// <c>INSERT … FORMAT JSONEachRow</c> with the query in the URL. Rows are kept as they arrive (copies included), and
/// each insert is answered as the test's <see cref="Answer"/> says.
/// </summary>
internal sealed class FakeClickHouse : IDisposable
{
    private readonly LoopbackListener _server;
    private readonly ConcurrentQueue<Row> _rows = new();
    private readonly ConcurrentQueue<string> _urls = new();
    private readonly ConcurrentQueue<string?> _keys = new();
    private readonly ManualResetEventSlim _released = new(false);
    private int _inserts;
    private volatile bool _tableExists;

    public FakeClickHouse(int? port = null) => _server = new LoopbackListener("fake ClickHouse", Handle, TimeSpan.FromSeconds(5), port);

    /// <summary>What an insert gets: applied or not, and how it is answered.</summary>
    internal enum Reply
    {
        Ok,
        Error500,
        Refused,

        /// <summary>The rows are kept, but the answer comes only once the next insert arrives (or after <see cref="SlowAnswer"/>).</summary>
        KeepThenAnswerLate,

        /// <summary>The request is held unanswered (rows not kept) until <see cref="Release"/>, then answered 200 and kept.</summary>
        Hold,
    }

    public int Port => _server.Port;

    public Uri Url => _server.Url;

    /// <summary>Picks the reply to the n-th insert (from 1).</summary>
    public Func<int, Reply> Answer { get; set; } = _ => Reply.Ok;

    public TimeSpan SlowAnswer { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Text of a refusal, where a test wants to see what reaches the log.</summary>
    public string RefusalText { get; set; } = "Code: 497, e.displayText() = DB::Exception: orvo: Not enough privileges";

    public int Inserts => Volatile.Read(ref _inserts);

    public List<Row> Rows => [.. _rows];

    public List<string> Urls => [.. _urls];

    public List<string?> PasswordHeaders => [.. _keys];

    /// <summary>(run id, seq) pairs held, each once.</summary>
    public HashSet<(string RunId, long Seq)> DistinctKeys => [.. _rows.Select(r => (r.RunId, r.Seq))];

    public static int FreePort() => LoopbackListener.FreePort();

    /// <summary>Forgets the table, as a wiped server would.</summary>
    public void DropTable() => _tableExists = false;

    public void Release() => _released.Set();

    public void Dispose()
    {
        _released.Set();
        _server.Dispose();
    }

    private void Handle(HttpListenerContext context)
    {
        try
        {
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            var body = reader.ReadToEnd();
            var query = context.Request.QueryString["query"];
            _urls.Enqueue(context.Request.RawUrl ?? "");
            _keys.Enqueue(context.Request.Headers["X-ClickHouse-Key"]);
            if (query is null)
            {
                if (body.StartsWith("CREATE TABLE", StringComparison.Ordinal))
                {
                    _tableExists = true;
                }

                Respond(context, 200, "");
                return;
            }

            if (!query.StartsWith("INSERT INTO `orvo`.`events`", StringComparison.Ordinal) || !query.EndsWith("FORMAT JSONEachRow", StringComparison.Ordinal))
            {
                Respond(context, 400, "Code: 62, e.displayText() = DB::Exception: Syntax error");
                return;
            }

            if (!_tableExists)
            {
                Respond(context, 404, "Code: 60, e.displayText() = DB::Exception: Table orvo.events doesn't exist.");
                return;
            }

            var rows = body.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(Row.Parse).ToList();
            var insert = Interlocked.Increment(ref _inserts);
            switch (Answer(insert))
            {
                case Reply.Ok:
                    Keep(rows);
                    Respond(context, 200, "");
                    break;
                case Reply.Error500:
                    Respond(context, 500, "Code: 252, e.displayText() = DB::Exception: Too many parts (300). Merges are processing significantly slower than inserts.");
                    break;
                case Reply.Refused:
                    Respond(context, 403, RefusalText);
                    break;
                case Reply.KeepThenAnswerLate:
                    Keep(rows);

                    // Answered once the client has given up and sent again, or after SlowAnswer at the latest.
                    SpinWait.SpinUntil(() => Inserts > insert || _released.IsSet, SlowAnswer);
                    Respond(context, 200, "");
                    break;
                case Reply.Hold:
                    _released.Wait();
                    Keep(rows);
                    Respond(context, 200, "");
                    break;
            }
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The client gave up (a time-out) or the server is closing.
        }
    }

    private void Keep(List<Row> rows)
    {
        foreach (var row in rows)
        {
            _rows.Enqueue(row);
        }
    }

    private static void Respond(HttpListenerContext context, int status, string text)
    {
        context.Response.StatusCode = status;
        var bytes = Encoding.UTF8.GetBytes(text);
        context.Response.OutputStream.Write(bytes);
        context.Response.Close();
    }

    /// <summary>One inserted row as the uploader sent it.</summary>
    internal sealed record Row(string RunId, long Seq, string Name, string ParamsJson, string RecordedUtc, long Recorded, long Frame, long LocalId)
    {
        public static Row Parse(string line)
        {
            using var json = JsonDocument.Parse(line);
            var r = json.RootElement;
            return new Row(
                r.GetProperty("run_id").GetString()!, r.GetProperty("seq").GetInt64(), r.GetProperty("name").GetString()!, r.GetProperty("params_json").GetString()!,
                r.GetProperty("recorded_utc").GetString()!, r.GetProperty("recorded").GetInt64(), r.GetProperty("frame").GetInt64(), r.GetProperty("local_id").GetInt64());
        }
    }
}
