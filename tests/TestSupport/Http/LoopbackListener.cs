using System.Net;
using System.Net.Sockets;

namespace Orvo.Tests.Http;

/// <summary>
/// An <see cref="HttpListener"/> on 127.0.0.1 that hands each request to its own thread, so a held or slow answer
/// does not stop the next request. Disposing stops listening and waits a bounded time for the handlers.
/// </summary>
public sealed class LoopbackListener : IDisposable
{
    private readonly HttpListener _listener;
    private readonly Action<HttpListenerContext> _handle;
    private readonly TimeSpan _handlerWait;
    private readonly Thread _thread;
    private readonly List<Thread> _handlers = [];

    /// <param name="name">The accepting thread's name.</param>
    /// <param name="handle">Answers one request, on a thread of its own; it may start at once.</param>
    /// <param name="handlerWait">How long disposing waits for each handler still running.</param>
    /// <param name="port">The port to listen on; a free one when null.</param>
    public LoopbackListener(string name, Action<HttpListenerContext> handle, TimeSpan handlerWait, int? port = null)
    {
        _handle = handle;
        _handlerWait = handlerWait;
        (_listener, Port) = port is { } fixedPort ? (Listen(fixedPort), fixedPort) : ListenOnFreePort();
        Url = new Uri($"http://127.0.0.1:{Port}/");
        _thread = new Thread(Serve) { IsBackground = true, Name = name };
        _thread.Start();
    }

    public int Port { get; }

    public Uri Url { get; }

    /// <summary>
    /// A started listener on a loopback port that was free: a port found free can be taken by another process before
    /// it is bound (test runs share the machine), so a bind that finds it taken tries another.
    /// </summary>
    public static (HttpListener Listener, int Port) ListenOnFreePort()
    {
        for (var attempt = 1; ; attempt++)
        {
            var port = FreePort();
            try
            {
                return (Listen(port), port);
            }
            catch (HttpListenerException) when (attempt < 20)
            {
            }
        }
    }

    private static HttpListener Listen(int port)
    {
        var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        try
        {
            listener.Start();
            return listener;
        }
        catch
        {
            listener.Close();
            throw;
        }
    }

    /// <summary>A loopback port nobody listens on at the moment of asking.</summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        // Close alone: after Stop, Close detaches the prefixes a second time, which binds the port again for a moment
        // and throws "Address already in use" when another process took it in between.
        _listener.Close();
        _thread.Join(TimeSpan.FromSeconds(5));
        lock (_handlers)
        {
            foreach (var handler in _handlers)
            {
                handler.Join(_handlerWait);
            }
        }
    }

    private void Serve()
    {
        while (true)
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

            var handler = new Thread(() => _handle(context)) { IsBackground = true };
            lock (_handlers)
            {
                _handlers.Add(handler);
            }

            handler.Start();
        }
    }
}
