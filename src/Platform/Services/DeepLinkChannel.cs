using System.Buffers.Binary;
using System.IO.Pipes;
using System.Net.Sockets;
using System.Text;

namespace Orvo.Platform.Services;

/// <summary>
/// Hands deep links from a second start of the game to the instance already running, so a link opens in the
/// existing window. On Unix-like systems the endpoint is a Unix domain socket in a directory only the user can
/// enter (mode 0700); on Windows it is a named pipe restricted to the current user. One message is one link in
/// UTF-8 after its length (four bytes, little-endian), at most <see cref="MaxMessageBytes"/> bytes; the receiver answers one byte once the link is queued.
/// </summary>
public sealed class DeepLinkChannel : IDisposable
{
    /// <summary>The largest message accepted, in bytes.</summary>
    public const int MaxMessageBytes = 16 * 1024;

    private const byte Ack = 0x06;
    private const int UnixPathLimit = 100;
    private static readonly TimeSpan s_readLimit = TimeSpan.FromSeconds(2);
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly CancellationTokenSource _stop = new();
    private Socket? _listener;
    private Task? _serving;
    private bool _disposed;

    /// <param name="endpoint">A socket file path (Unix-like systems) or a pipe name (Windows).</param>
    public DeepLinkChannel(string endpoint) => Endpoint = endpoint;

    public string Endpoint { get; }

    public bool IsListening => _serving is not null;

    /// <summary>The per-user endpoint of <paramref name="appName"/>: a socket under the user's runtime or data folder, or a pipe name.</summary>
    public static string DefaultEndpoint(string appName)
    {
        if (OperatingSystem.IsWindows())
        {
            return $"{appName}-deeplink-{Environment.UserName}";
        }

        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        var root = runtime is { Length: > 0 } && Path.IsPathRooted(runtime)
            ? Path.Combine(runtime, appName)
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), appName, "run");
        return Path.Combine(root, "deeplink.sock");
    }

    /// <summary>
    /// Second process: sends <paramref name="url"/> to a running instance. True only when that instance confirmed it
    /// queued the link; false when none is running (or it did not answer within <paramref name="timeout"/>).
    /// </summary>
    public bool TryHandOver(string url, TimeSpan timeout)
    {
        var bytes = Encoding.UTF8.GetBytes(url);
        if (bytes.Length == 0 || bytes.Length > MaxMessageBytes)
        {
            return false;
        }

        try
        {
            using var cancel = new CancellationTokenSource(timeout);
            using var stream = Connect(cancel.Token);
            if (stream is null)
            {
                return false;
            }

            var header = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(header, bytes.Length);
            stream.Write(header);
            stream.Write(bytes);
            stream.Flush();
            var answer = new byte[1];
            var read = stream.ReadAsync(answer, cancel.Token).AsTask().GetAwaiter().GetResult();
            return read == 1 && answer[0] == Ack;
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or TimeoutException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// First process: serves the endpoint and posts every received link to <paramref name="inbox"/>. False, with
    /// <paramref name="reason"/>, when another instance already serves it or the endpoint cannot be made.
    /// </summary>
    public bool TryListen(DeepLinkInbox inbox, out string reason)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_serving is not null)
        {
            reason = "already listening";
            return false;
        }

        try
        {
            if (OperatingSystem.IsWindows())
            {
                if (TryConnectPipe(TimeSpan.FromMilliseconds(50)))
                {
                    reason = "another instance is already running";
                    return false;
                }

                _serving = Task.Run(() => ServePipesAsync(inbox, _stop.Token));
            }
            else
            {
                if (!BindUnixSocket(out reason))
                {
                    return false;
                }

                _serving = Task.Run(() => ServeSocketAsync(_listener!, inbox, _stop.Token));
            }
        }
        catch (Exception e) when (e is IOException or SocketException or UnauthorizedAccessException)
        {
            reason = $"cannot serve {Endpoint}: {e.Message.ReplaceLineEndings(" ")}";
            return false;
        }

        reason = "";
        return true;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _stop.Cancel();
        _listener?.Dispose();
        if (_listener is not null && !OperatingSystem.IsWindows())
        {
            TryDelete(Endpoint);
        }

        _stop.Dispose();
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private bool BindUnixSocket(out string reason)
    {
        if (Endpoint.Length > UnixPathLimit)
        {
            reason = $"the socket path {Endpoint} is longer than {UnixPathLimit} characters";
            return false;
        }

        var directory = Path.GetDirectoryName(Path.GetFullPath(Endpoint))!;
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        Directory.CreateDirectory(directory, ownerOnly);

        // An existing folder may have been made looser by hand; nobody else may reach the socket.
        File.SetUnixFileMode(directory, ownerOnly);
        if (File.Exists(Endpoint) || Directory.Exists(Endpoint))
        {
            using (var probe = ConnectSocket(Endpoint))
            {
                if (probe is not null)
                {
                    reason = "another instance is already running";
                    return false;
                }
            }

            // Left behind by an instance that did not shut down cleanly.
            TryDelete(Endpoint);
        }

        var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            listener.Bind(new UnixDomainSocketEndPoint(Endpoint));
            File.SetUnixFileMode(Endpoint, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            listener.Listen(8);
        }
        catch
        {
            listener.Dispose();
            throw;
        }

        _listener = listener;
        reason = "";
        return true;
    }

    private static async Task ServeSocketAsync(Socket listener, DeepLinkInbox inbox, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await listener.AcceptAsync(stop).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }

            using (client)
            await using (var stream = new NetworkStream(client, ownsSocket: false))
            {
                await ReceiveAsync(stream, inbox, stop).ConfigureAwait(false);
            }
        }
    }

    private async Task ServePipesAsync(DeepLinkInbox inbox, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            var server = new NamedPipeServerStream(Endpoint, PipeDirection.InOut, 1, PipeTransmissionMode.Byte, PipeOptions.Asynchronous | PipeOptions.CurrentUserOnly);
            await using (server)
            {
                try
                {
                    await server.WaitForConnectionAsync(stop).ConfigureAwait(false);
                }
                catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException)
                {
                    return;
                }

                await ReceiveAsync(server, inbox, stop).ConfigureAwait(false);
            }
        }
    }

    /// <summary>Reads one message; bad input is reported to the inbox and never escapes.</summary>
    private static async Task ReceiveAsync(Stream stream, DeepLinkInbox inbox, CancellationToken stop)
    {
        try
        {
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(stop);
            limit.CancelAfter(s_readLimit);
            var header = new byte[4];
            if (!await ReadExactlyAsync(stream, header, limit.Token).ConfigureAwait(false))
            {
                inbox.Report("DeepLinkChannel: dropped a message without its length");
                return;
            }

            var length = BinaryPrimitives.ReadInt32LittleEndian(header);
            if (length <= 0 || length > MaxMessageBytes)
            {
                inbox.Report($"DeepLinkChannel: dropped a message of declared length {length} (expected 1 to {MaxMessageBytes} bytes)");
                return;
            }

            var buffer = new byte[length];
            if (!await ReadExactlyAsync(stream, buffer, limit.Token).ConfigureAwait(false))
            {
                inbox.Report($"DeepLinkChannel: dropped a message that ended before its declared {length} bytes");
                return;
            }

            string url;
            try
            {
                url = s_strictUtf8.GetString(buffer, 0, length);
            }
            catch (DecoderFallbackException)
            {
                inbox.Report("DeepLinkChannel: dropped a message that is not UTF-8 text");
                return;
            }

            inbox.Post(url);
            await stream.WriteAsync(new[] { Ack }, limit.Token).ConfigureAwait(false);
            await stream.FlushAsync(limit.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested)
        {
            inbox.Report($"DeepLinkChannel: dropped a message that did not arrive within {s_readLimit.TotalSeconds:0} s");
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The sender went away; there is nothing to deliver.
        }
    }

    private Stream? Connect(CancellationToken token)
    {
        if (OperatingSystem.IsWindows())
        {
            var pipe = new NamedPipeClientStream(".", Endpoint, PipeDirection.InOut, PipeOptions.Asynchronous | PipeOptions.CurrentUserOnly);
            try
            {
                pipe.ConnectAsync(token).GetAwaiter().GetResult();
                return pipe;
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or TimeoutException or UnauthorizedAccessException)
            {
                pipe.Dispose();
                return null;
            }
        }

        var socket = ConnectSocket(Endpoint);
        return socket is null ? null : new NetworkStream(socket, ownsSocket: true);
    }

    private bool TryConnectPipe(TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        using var stream = Connect(cancel.Token);
        return stream is not null;
    }

    private static Socket? ConnectSocket(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return socket;
        }
        catch (SocketException)
        {
            socket.Dispose();
            return null;
        }
    }

    private static async Task<bool> ReadExactlyAsync(Stream stream, byte[] buffer, CancellationToken token)
    {
        var filled = 0;
        while (filled < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(filled), token).ConfigureAwait(false);
            if (read == 0)
            {
                return false;
            }

            filled += read;
        }

        return true;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another instance will find it stale and remove it.
        }
    }
}
