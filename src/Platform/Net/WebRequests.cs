namespace Orvo.Platform.Net;

/// <summary>
/// The engine's web-request machinery: one shared HTTP client for the run. Requests never block the frame thread;
/// a routine yields the returned <see cref="WebRequest"/>. Disposing cancels every request still running.
/// </summary>
public sealed class WebRequests : IDisposable
{
    private readonly HttpClient _client;
    private readonly CancellationTokenSource _shutdown = new();
    private bool _disposed;

    public WebRequests()
    {
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(30),
        };

        // Each request carries its own time-out; the client's would only be a second, hidden limit.
        _client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>
    /// Starts a GET of <paramref name="url"/> that fails with <see cref="WebRequestError.Timeout"/> unless the whole
    /// answer arrives within <paramref name="timeout"/>, and with <see cref="WebRequestError.TooLarge"/> when its body
    /// exceeds <paramref name="maxBodyBytes"/>. A URL that is not absolute http or https fails without being sent.
    /// </summary>
    public WebRequest Get(string url, TimeSpan timeout, int maxBodyBytes = WebRequest.DefaultMaxBodyBytes)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return WebRequest.Start(_client, url, timeout, maxBodyBytes, _shutdown.Token);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _shutdown.Cancel();
        _client.Dispose();
        _shutdown.Dispose();
    }
}
