using Orvo.Platform.Time;

namespace Orvo.Platform.Net;

/// <summary>
/// One HTTP GET running off the frame thread. A routine yields it and resumes on the first frame after the answer
/// (or the failure) arrived; <see cref="Response"/> is set from then on and never changes.
/// </summary>
public sealed class WebRequest : IYieldInstruction
{
    /// <summary>The largest answer body accepted by default, in bytes.</summary>
    public const int DefaultMaxBodyBytes = 64 * 1024;

    private readonly Task<WebResponse> _task;
    private WebResponse? _response;

    private WebRequest(string url, Task<WebResponse> task)
    {
        Url = url;
        _task = task;
    }

    public string Url { get; }

    /// <summary>True once the answer or the failure is known (it may have arrived between frames).</summary>
    public bool IsDone => _response is not null || _task.IsCompleted;

    /// <summary>The outcome; null while the request is still running.</summary>
    public WebResponse? Response
    {
        get
        {
            if (_response is null && _task.IsCompleted)
            {
                // The task never faults: every failure is turned into a response inside it.
                _response = _task.IsCompletedSuccessfully
                    ? _task.GetAwaiter().GetResult()
                    : new WebResponse(WebRequestError.Network, 0, "", "the request ended unexpectedly");
            }

            return _response;
        }
    }

    /// <inheritdoc />
    public bool KeepWaiting(Clock clock) => !IsDone;

    internal static WebRequest Start(HttpClient client, string url, TimeSpan timeout, int maxBodyBytes, CancellationToken shutdown)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBodyBytes);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            var failed = new WebResponse(WebRequestError.InvalidUrl, 0, "", "expected an absolute http or https URL");
            return new WebRequest(url, Task.FromResult(failed));
        }

        return new WebRequest(url, Task.Run(() => RunAsync(client, uri, timeout, maxBodyBytes, shutdown), CancellationToken.None));
    }

    private static async Task<WebResponse> RunAsync(HttpClient client, Uri uri, TimeSpan timeout, int maxBodyBytes, CancellationToken shutdown)
    {
        using var timer = new CancellationTokenSource(timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timer.Token, shutdown);
        var token = linked.Token;
        var status = 0;
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            using var answer = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            status = (int)answer.StatusCode;
            if (answer.Content.Headers.ContentLength is long declared && declared > maxBodyBytes)
            {
                return new WebResponse(WebRequestError.TooLarge, status, "", $"the answer declares {declared} bytes, more than the limit of {maxBodyBytes}");
            }

            var (body, complete) = await ReadLimitedAsync(answer.Content, maxBodyBytes, token).ConfigureAwait(false);
            if (!complete)
            {
                return new WebResponse(WebRequestError.TooLarge, status, "", $"the answer is larger than the limit of {maxBodyBytes} bytes");
            }

            var text = BodyText.Decode(body, answer.Content.Headers.ContentType?.CharSet);
            return answer.IsSuccessStatusCode
                ? new WebResponse(WebRequestError.None, status, text, "")
                : new WebResponse(WebRequestError.HttpStatus, status, text, $"the server answered HTTP {status}");
        }
        catch (Exception e) when (shutdown.IsCancellationRequested && e is OperationCanceledException or HttpRequestException or IOException or ObjectDisposedException)
        {
            return new WebResponse(WebRequestError.Cancelled, status, "", "the engine shut down before the answer arrived");
        }
        catch (OperationCanceledException)
        {
            return new WebResponse(WebRequestError.Timeout, status, "", $"no complete answer within {timeout.TotalSeconds:0.###} s");
        }
        catch (HttpRequestException e)
        {
            return new WebResponse(WebRequestError.Network, status, "", OneLine(e.Message));
        }
        catch (IOException e)
        {
            return new WebResponse(WebRequestError.Network, status, "", OneLine(e.Message));
        }
    }

    /// <summary>Reads at most <paramref name="limit"/> bytes; complete is false when more were on the way.</summary>
    private static async Task<(byte[] Body, bool Complete)> ReadLimitedAsync(HttpContent content, int limit, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new byte[Math.Min(limit + 1, 16 * 1024)];
        using var collected = new MemoryStream();
        while (true)
        {
            var read = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (read == 0)
            {
                return (collected.ToArray(), true);
            }

            if (collected.Length + read > limit)
            {
                return ([], false);
            }

            collected.Write(buffer, 0, read);
        }
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
