using System.Net;
using Orvo.Tests.Http;

namespace Orvo.Tests.ClickHouse;

/// <summary>
/// A loopback relay in front of the real server that can fail inserts on purpose: answer 500 without passing the
/// insert on, pass it on and answer only after the client's time-out, or pass it on and hold the answer (so a
/// test can kill the client while the server has the batch and the client does not know it). Other requests pass
/// straight through.
/// </summary>
public sealed class UploadRelay : IDisposable
{
    private readonly LoopbackListener _server;
    private readonly HttpClient _http = new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(60) };
    private readonly Uri _target;
    private readonly ManualResetEventSlim _released = new(false);
    private int _inserts;
    private int _faulted;

    public UploadRelay(Uri target)
    {
        _target = target;
        _server = new LoopbackListener("upload relay", Handle, TimeSpan.FromSeconds(10));
    }

    public enum Fault
    {
        None,
        Answer500,
        AnswerLate,
        HoldAnswer,
    }

    public Uri Url => _server.Url;

    /// <summary>The fault for the n-th insert (from 1).</summary>
    public Func<int, Fault> Faults { get; set; } = _ => Fault.None;

    public TimeSpan LateBy { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>Set once an insert the server has taken is being held unanswered.</summary>
    public ManualResetEventSlim Holding { get; } = new(false);

    public int Inserts => Volatile.Read(ref _inserts);

    public int Faulted => Volatile.Read(ref _faulted);

    public void Dispose()
    {
        _released.Set();
        _server.Dispose();
        _http.Dispose();
        Holding.Dispose();
    }

    private void Handle(HttpListenerContext context)
    {
        try
        {
            var isInsert = context.Request.QueryString["query"]?.StartsWith("INSERT", StringComparison.Ordinal) == true;
            var insert = isInsert ? Interlocked.Increment(ref _inserts) : 0;
            var fault = isInsert ? Faults(insert) : Fault.None;
            if (fault != Fault.None)
            {
                Interlocked.Increment(ref _faulted);
            }

            if (fault == Fault.Answer500)
            {
                context.Request.InputStream.CopyTo(Stream.Null);
                Respond(context, 500, "Code: 252, e.displayText() = DB::Exception: Too many parts (relay)"u8.ToArray());
                return;
            }

            using var forward = new HttpRequestMessage(HttpMethod.Post, new Uri(_target, context.Request.RawUrl))
            {
                Content = new StreamContent(context.Request.InputStream),
            };
            foreach (var header in (string[])["X-ClickHouse-User", "X-ClickHouse-Key"])
            {
                if (context.Request.Headers[header] is { } value)
                {
                    forward.Headers.Add(header, value);
                }
            }

            using var answer = _http.Send(forward);
            var body = answer.Content.ReadAsByteArrayAsync().GetAwaiter().GetResult();
            switch (fault)
            {
                case Fault.AnswerLate:
                    // Answered once the uploader has given up and sent again, or after LateBy at the latest.
                    SpinWait.SpinUntil(() => Inserts > insert || _released.IsSet, LateBy);
                    break;
                case Fault.HoldAnswer:
                    Holding.Set();
                    _released.Wait();
                    context.Response.Abort();
                    return;
            }

            Respond(context, (int)answer.StatusCode, body);
        }
        catch (Exception e) when (e is HttpListenerException or HttpRequestException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The client went away (a time-out or a kill), or the relay is closing.
        }
    }

    private static void Respond(HttpListenerContext context, int status, byte[] body)
    {
        context.Response.StatusCode = status;
        context.Response.OutputStream.Write(body);
        context.Response.Close();
    }
}
