/*
 * Serves scripted HTTP answers to tests over plain sockets. The constructor starts listening and
 * launches the accept loop, which hands each connection to its own task; that task reads one
 * request head, records the target, asks Respond for an answer, writes it and closes the
 * connection. Respond runs on those tasks, possibly several at once, so a delegate that keeps
 * state must be thread-safe. One cancellation token ends both the loop and answers left hanging.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Orvo.Tests.Http;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and a free port, speaking over raw TCP so tests can also misbehave on
/// purpose: answer late, never answer, or send more than was asked for.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public LoopbackHttpServer()
    {
        _listener.Start();
        _loop = Task.Run(AcceptLoopAsync);
    }

    /// <summary>What to answer; the request target (path and query) is given. Settable at any time.</summary>
    public Func<string, Answer> Respond { get; set; } = _ => Answer.Json(200, "{}");

    /// <summary>
    /// The listener asks for port 0, so the system picks a free one; the real number is known only
    /// after Start, which the constructor has already called.
    /// </summary>
    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    /// <summary>Request targets in arrival order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    public void Dispose()
    {
        // Cancelling ends a pending accept and releases connections parked by Hang. Only the loop
        // is then waited for, not the connection tasks.
        _stop.Cancel();
        _listener.Stop();
        try
        {
            _loop.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }

        _stop.Dispose();
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }

            // Not awaited, so a connection that hangs does not keep later ones from being
            // accepted.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = await ReadHeadAsync(stream);
                // "GET /a?b=1 HTTP/1.1" gives "/a?b=1"; a head without a space gives an empty
                // target, which is still recorded and answered.
                var target = head.Split(' ') is [_, var t, ..] ? t : "";
                Requests.Enqueue(target);
                var answer = Respond(target);
                if (answer.Hang)
                {
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }

                var body = answer.Body;
                // With OmitLength the client has no announced size and must read until the
                // connection closes, which the using block brings about.
                var header = $"HTTP/1.1 {answer.Status} X\r\nContent-Type: {answer.ContentType}\r\n"
                    + (answer.OmitLength ? "" : $"Content-Length: {body.Length}\r\n")
                    + "Connection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header), _stop.Token);
                await stream.WriteAsync(body, _stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
            {
            }
        }
    }

    private static async Task<string> ReadHeadAsync(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        // Reading single bytes stops exactly after the blank line, leaving any request body
        // unread. A client that closes early or a head of 16,384 bytes also ends the loop, and
        // whatever has arrived is returned.
        while (bytes.Count < 16 * 1024 && await stream.ReadAsync(one) == 1)
        {
            bytes.Add(one[0]);
            if (bytes.Count >= 4 && bytes[^1] == '\n' && bytes[^2] == '\r' && bytes[^3] == '\n' && bytes[^4] == '\r')
            {
                break;
            }
        }

        return Encoding.ASCII.GetString([.. bytes]);
    }

    /// <summary>One scripted answer.</summary>
    public sealed record Answer(int Status, byte[] Body, string ContentType = "application/json; charset=utf-8", bool Hang = false, bool OmitLength = false)
    {
        public static Answer Json(int status, string text) => new(status, Encoding.UTF8.GetBytes(text));

        /// <summary>
        /// The status 0 is never sent, since ServeAsync returns from its Hang branch before it
        /// writes a header.
        /// </summary>
        public static Answer Never() => new(0, [], Hang: true);
    }
}
