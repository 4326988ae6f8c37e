using System.Net.Http.Headers;
using System.Text;

namespace Orvo.Platform.Analytics;

/// <summary>
/// One conversation with a ClickHouse server's HTTP interface. The user and password travel in the
/// <c>X-ClickHouse-User</c> and <c>X-ClickHouse-Key</c> headers; the URL carries only the query text. Redirects are
/// not followed, and an answer is read up to <see cref="MaxAnswerBytes"/> within the settings' time-out.
/// </summary>
public sealed class ClickHouseHttp : IDisposable
{
    /// <summary>Longest answer read; a report answer is a few lines per stage, an error one paragraph.</summary>
    public const int MaxAnswerBytes = 1 << 20;

    private readonly ClickHouseSettings _settings;
    private readonly HttpClient _http;

    /// <summary>A conversation with the server <paramref name="settings"/> name; they must name a URL.</summary>
    public ClickHouseHttp(ClickHouseSettings settings)
    {
        _settings = settings;
        Endpoint = settings.Url ?? throw new ArgumentException("the ClickHouse settings name no URL", nameof(settings));
        _http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, PooledConnectionIdleTimeout = TimeSpan.FromSeconds(2) })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    /// <summary>The server, as it may appear in messages (it never carries credentials).</summary>
    public Uri Endpoint { get; }

    /// <summary>
    /// Runs <paramref name="query"/>. With <paramref name="data"/> (an insert) the query goes in the URL and the
    /// data in the body; otherwise the query is the body. Network failures and the time-out throw
    /// <see cref="HttpRequestException"/>, <see cref="IOException"/> or <see cref="OperationCanceledException"/>.
    /// </summary>
    public ClickHouseAnswer Send(string query, byte[]? data, CancellationToken stop)
    {
        var url = new StringBuilder(Endpoint.GetLeftPart(UriPartial.Query));
        url.Append(Endpoint.Query.Length == 0 ? '?' : '&');

        // Buffer the result on the server, so an error part-way through answers 500 instead of a broken 200.
        url.Append("wait_end_of_query=1");
        if (data is not null)
        {
            url.Append("&query=").Append(Uri.EscapeDataString(query));
        }

        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop);
        timeout.CancelAfter(_settings.Timeout);
        using var request = new HttpRequestMessage(HttpMethod.Post, url.ToString())
        {
            Content = new ByteArrayContent(data ?? Encoding.UTF8.GetBytes(query)),
        };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue(data is null ? "text/plain" : "application/x-ndjson");
        request.Headers.Add("X-ClickHouse-User", _settings.User);
        if (_settings.Password.Length > 0)
        {
            request.Headers.Add("X-ClickHouse-Key", _settings.Password);
        }

        try
        {
            using var response = _http.Send(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
            using var body = response.Content.ReadAsStream(timeout.Token);
            var text = ReadCapped(body, timeout.Token, out var cut);
            return new ClickHouseAnswer((int)response.StatusCode, Redact(text), cut);
        }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested)
        {
            throw new TimeoutException($"no answer within {_settings.Timeout.TotalSeconds:0.###} s");
        }
    }

    /// <summary>Closes the connections to the server.</summary>
    public void Dispose() => _http.Dispose();

    private static string ReadCapped(Stream body, CancellationToken token, out bool cut)
    {
        var buffer = new byte[Math.Min(MaxAnswerBytes, 64 * 1024)];
        using var kept = new MemoryStream();
        cut = false;
        int n;
        while ((n = body.ReadAsync(buffer, token).AsTask().GetAwaiter().GetResult()) > 0)
        {
            var room = MaxAnswerBytes - (int)kept.Length;
            if (n > room)
            {
                kept.Write(buffer, 0, room);
                cut = true;
                break;
            }

            kept.Write(buffer, 0, n);
        }

        return Encoding.UTF8.GetString(kept.GetBuffer(), 0, (int)kept.Length);
    }

    /// <summary>A server message never repeats the password, but should one ever quote it, it goes no further.</summary>
    public string Redact(string text) =>
        _settings.Password.Length >= 4 && text.Contains(_settings.Password, StringComparison.Ordinal) ? text.Replace(_settings.Password, "…", StringComparison.Ordinal) : text;
}
