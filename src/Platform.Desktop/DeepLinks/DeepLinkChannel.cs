using System.Buffers.Binary;
using System.IO.Pipes;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Orvo.Platform.Services;
using Orvo.Platform.Storage;
using Orvo.Platform.Time;

namespace Orvo.Platform.Desktop.DeepLinks;

/// <summary>
/// Hands a second start of the game (and its deep link, if it has one) to the instance already running, so one game
/// runs per preferences file and a link opens in the existing window. On Unix-like systems the endpoint is a Unix
/// domain socket in a folder only the user can enter (mode 0700), owned by whoever holds the lock file beside it;
/// the sender checks that folder, the socket and the listening process all belong to the current user before it
/// sends anything. On Windows it is a named pipe restricted to the current user.
/// </summary>
/// <remarks>
/// One message is the link in UTF-8 after its length (four bytes, little-endian; 0 for a start without a link), at
/// most <see cref="MaxMessageBytes"/> bytes. The receiver answers one byte: <c>0x06</c> once the link is queued, or
/// <c>0x15</c> followed by a short UTF-8 reason when it refuses it. Connections are served side by side, each given
/// at most two seconds, so idle senders cannot keep a real one out.
/// </remarks>
public sealed class DeepLinkChannel : IDeepLinkTransport, IDisposable
{
    /// <summary>The largest link accepted, in UTF-8 bytes: the same limit as the inbox's.</summary>
    public const int MaxMessageBytes = DeepLinkInbox.MaxLinkBytes;

    private const byte Ack = 0x06;
    private const byte Nak = 0x15;
    private const int UnixPathLimit = 100;
    private const int MaxConnections = 16;
    private const int MaxReasonBytes = 256;
    private static readonly TimeSpan s_readLimit = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan s_retryPause = TimeSpan.FromMilliseconds(50);
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly CancellationTokenSource _stop = new();
    private readonly TimeProvider _time;
    private readonly SemaphoreSlim _connections = new(MaxConnections, MaxConnections);
    private ExclusiveFileLock? _ownerLock;
    private Socket? _listener;
    private Task? _serving;
    private bool _disposed;

    /// <param name="endpoint">A socket file path (Unix-like systems) or a pipe name (Windows).</param>
    /// <param name="time">The clock a hand-over's time-out and its pauses between tries run on; the system clock unless a test drives it.</param>
    public DeepLinkChannel(string endpoint, TimeProvider? time = null)
    {
        Endpoint = endpoint;
        _time = time ?? TimeProvider.System;
    }

    public string Endpoint { get; }

    public bool IsListening => _serving is not null;

    /// <summary>True while this channel holds the endpoint's owner lock: no other process can serve it.</summary>
    public bool IsOwner => _ownerLock is not null;

    /// <summary>The per-user endpoint of <paramref name="appName"/>: a socket under the user's runtime or data folder, or a pipe name.</summary>
    public static string DefaultEndpoint(string appName) => EndpointIn(appName, "deeplink");

    /// <summary>The endpoint of the game that uses the preferences file <paramref name="prefsPath"/>: one per file.</summary>
    public static string EndpointFor(string appName, string prefsPath)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(prefsPath)));
        return EndpointIn(appName, "game-" + Convert.ToHexStringLower(hash.AsSpan(0, 8)));
    }

    /// <summary>
    /// First process: takes the endpoint's owner lock without serving yet. <see cref="HandOverOutcome.Delivered"/>
    /// when this channel now owns it; <see cref="HandOverOutcome.Refused"/> when another process does (a game is
    /// running); <see cref="HandOverOutcome.Unsafe"/> when the endpoint's folder cannot be made this user's alone.
    /// </summary>
    public HandOverResult TryClaim()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_ownerLock is not null)
        {
            return new HandOverResult(HandOverOutcome.Delivered, "");
        }

        try
        {
            var directory = LockDirectory();
            if (PrepareOwnFolder(directory) is { } unsafeFolder)
            {
                return new HandOverResult(HandOverOutcome.Unsafe, unsafeFolder);
            }

            _ownerLock = ExclusiveFileLock.TryTake(LockPath(), TimeSpan.Zero);
            return _ownerLock is null
                ? new HandOverResult(HandOverOutcome.Refused, "another instance is already running")
                : new HandOverResult(HandOverOutcome.Delivered, "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new HandOverResult(HandOverOutcome.Unsafe, $"cannot use {Endpoint}: {e.Message.ReplaceLineEndings(" ")}");
        }
    }

    /// <summary>
    /// Second process: hands <paramref name="url"/> (null or empty: just this start) to the running instance, trying
    /// until <paramref name="timeout"/> passes in case it is still opening its endpoint.
    /// </summary>
    public HandOverResult HandOver(string? url, TimeSpan timeout)
    {
        var bytes = Encoding.UTF8.GetBytes(url ?? "");
        if (bytes.Length > MaxMessageBytes)
        {
            return new HandOverResult(HandOverOutcome.Refused, $"the link is {bytes.Length} bytes long; the limit is {MaxMessageBytes}");
        }

        using var cancel = new CancellationTokenSource(timeout, _time);
        var why = "no game answered";
        while (true)
        {
            try
            {
                var (stream, problem) = Connect(cancel.Token);
                if (problem is { Outcome: HandOverOutcome.Unsafe })
                {
                    return problem.Value;
                }

                if (stream is not null)
                {
                    using (stream)
                    {
                        return Send(stream, bytes, cancel.Token);
                    }
                }

                why = problem?.Reason ?? why;
            }
            catch (Exception e) when (e is IOException or SocketException or TimeoutException or UnauthorizedAccessException)
            {
                why = e.Message.ReplaceLineEndings(" ");
            }
            catch (OperationCanceledException)
            {
            }

            if (!_time.Wait(s_retryPause, cancel.Token))
            {
                return new HandOverResult(HandOverOutcome.NoAnswer, $"{why} on {Endpoint} within {timeout.TotalSeconds:0.#} s");
            }
        }
    }

    /// <summary>
    /// Second process: sends <paramref name="url"/> to a running instance. True only when that instance confirmed it
    /// queued the link; false when none is running (or it did not answer within <paramref name="timeout"/>).
    /// </summary>
    public bool TryHandOver(string url, TimeSpan timeout) => !string.IsNullOrEmpty(url) && HandOver(url, timeout).Delivered;

    /// <summary>
    /// First process: claims the endpoint if it has not yet, serves it and posts every received link to
    /// <paramref name="inbox"/>. False, with <paramref name="reason"/>, when another instance already owns it or
    /// the endpoint cannot be made.
    /// </summary>
    public bool TryListen(DeepLinkInbox inbox, out string reason)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_serving is not null)
        {
            reason = "already listening";
            return false;
        }

        var claim = TryClaim();
        if (!claim.Delivered)
        {
            reason = claim.Reason;
            return false;
        }

        try
        {
            if (OperatingSystem.IsWindows())
            {
                _serving = Task.Run(() => ServePipesAsync(inbox, _stop.Token));
            }
            else
            {
                if (!BindUnixSocket(out reason))
                {
                    return false;
                }

                _serving = Task.Run(() => ServeSocketAsync(_listener!, inbox, _stop.Token));

                // A process ended at once (a second signal) still takes its socket and lock file with it.
                AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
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
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        _stop.Cancel();
        _listener?.Dispose();
        if (_listener is not null && !OperatingSystem.IsWindows())
        {
            TryDelete(Endpoint);
        }

        // The socket goes before the lock, so the next owner never finds a live-looking one of ours.
        _ownerLock?.Dispose();
        _stop.Dispose();
    }

    private void OnProcessExit(object? sender, EventArgs e)
    {
        TryDelete(Endpoint);
        _ownerLock?.Dispose();
    }

    private static string EndpointIn(string appName, string name)
    {
        if (OperatingSystem.IsWindows())
        {
            return $"{appName}-{name}-{Environment.UserName}";
        }

        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        var root = runtime is { Length: > 0 } && Path.IsPathRooted(runtime)
            ? Path.Combine(runtime, appName)
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), appName, "run");
        return Path.Combine(root, name + ".sock");
    }

    private string LockDirectory() => OperatingSystem.IsWindows()
        ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Orvo", "run")
        : Path.GetDirectoryName(Path.GetFullPath(Endpoint))!;

    private string LockPath() => Path.Combine(LockDirectory(), Path.GetFileName(Endpoint) + ".lock");

    /// <summary>Creates the endpoint's folder for this user alone, or says why an existing one cannot be trusted.</summary>
    private static string? PrepareOwnFolder(string directory)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(directory);
            return null;
        }

        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        Directory.CreateDirectory(directory, ownerOnly);
        if (FolderProblem(directory) is { } problem)
        {
            // A folder of ours made looser by hand is tightened; one of somebody else's is never used.
            if (UnixFiles.Stat(directory, followLinks: false) is { Kind: UnixFileKind.Directory } status && status.OwnerId == UnixFiles.CurrentUserId)
            {
                File.SetUnixFileMode(directory, ownerOnly);
                return FolderProblem(directory);
            }

            return problem;
        }

        return null;
    }

    /// <summary>Null when <paramref name="directory"/> is a real folder of this user that nobody else can write.</summary>
    private static string? FolderProblem(string directory)
    {
        if (UnixFiles.CurrentUserId is not { } me || UnixFiles.Stat(directory, followLinks: false) is not { } status)
        {
            return null;
        }

        if (status.Kind != UnixFileKind.Directory)
        {
            return $"the hand-over folder {directory} is not a folder";
        }

        if (status.OwnerId != me)
        {
            return $"the hand-over folder {directory} belongs to another user";
        }

        return status.OthersCanWrite ? $"the hand-over folder {directory} can be written by other users" : null;
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private bool BindUnixSocket(out string reason)
    {
        if (Endpoint.Length > UnixPathLimit)
        {
            reason = $"the socket path {Endpoint} is longer than {UnixPathLimit} characters";
            return false;
        }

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

            // Left behind by an instance that did not shut down cleanly; only the lock holder gets here.
            TryDelete(Endpoint);
        }

        var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            listener.Bind(new UnixDomainSocketEndPoint(Endpoint));
            File.SetUnixFileMode(Endpoint, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            listener.Listen(MaxConnections);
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

    private async Task ServeSocketAsync(Socket listener, DeepLinkInbox inbox, CancellationToken stop)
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

            if (!_connections.Wait(0))
            {
                client.Dispose();
                inbox.Report($"DeepLinkChannel: more than {MaxConnections} connections at once; closed one");
                continue;
            }

            _ = Task.Run(async () =>
            {
                try
                {
                    using (client)
                    await using (var stream = new NetworkStream(client, ownsSocket: false))
                    {
                        if (PeerUserId(client) is { } peer && UnixFiles.CurrentUserId is { } me && peer != me)
                        {
                            inbox.Report($"DeepLinkChannel: closed a connection from user {peer}");
                            return;
                        }

                        await ReceiveAsync(stream, inbox, stop).ConfigureAwait(false);
                    }
                }
                finally
                {
                    _connections.Release();
                }
            });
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

    /// <summary>Reads one message; bad input is answered (when it can be), reported to the inbox, and never escapes.</summary>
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
            if (length < 0 || length > MaxMessageBytes)
            {
                var why = $"a link of declared length {length} (expected 0 to {MaxMessageBytes} bytes)";
                inbox.Report("DeepLinkChannel: dropped " + why);
                await RefuseAsync(stream, "refused " + why, limit.Token).ConfigureAwait(false);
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
                await RefuseAsync(stream, "refused a link that is not UTF-8 text", limit.Token).ConfigureAwait(false);
                return;
            }

            if (length > 0 && !inbox.Post(url))
            {
                await RefuseAsync(stream, "refused the link", limit.Token).ConfigureAwait(false);
                return;
            }

            inbox.NoteHandOver();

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

    private static async Task RefuseAsync(Stream stream, string reason, CancellationToken token)
    {
        var text = Encoding.UTF8.GetBytes(reason);
        await stream.WriteAsync((byte[])[Nak, .. text.AsSpan(0, Math.Min(text.Length, MaxReasonBytes))], token).ConfigureAwait(false);
        await stream.FlushAsync(token).ConfigureAwait(false);
    }

    private static HandOverResult Send(Stream stream, byte[] bytes, CancellationToken token)
    {
        var header = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(header, bytes.Length);
        stream.Write(header);
        stream.Write(bytes);
        stream.Flush();
        var answer = new byte[1 + MaxReasonBytes];
        var read = 0;
        while (read < answer.Length)
        {
            var n = stream.ReadAsync(answer.AsMemory(read), token).AsTask().GetAwaiter().GetResult();
            if (n == 0)
            {
                break;
            }

            read += n;
            if (answer[0] == Ack)
            {
                break;
            }
        }

        if (read >= 1 && answer[0] == Ack)
        {
            return new HandOverResult(HandOverOutcome.Delivered, "");
        }

        if (read >= 1 && answer[0] == Nak)
        {
            var reason = Encoding.UTF8.GetString(answer, 1, read - 1);
            return new HandOverResult(HandOverOutcome.Refused, "the running game " + (reason.Length > 0 ? reason : "refused the link"));
        }

        return new HandOverResult(HandOverOutcome.NoAnswer, "the running game closed the connection without an answer");
    }

    private (Stream? Stream, HandOverResult? Problem) Connect(CancellationToken token)
    {
        if (OperatingSystem.IsWindows())
        {
            var pipe = new NamedPipeClientStream(".", Endpoint, PipeDirection.InOut, PipeOptions.Asynchronous | PipeOptions.CurrentUserOnly);
            try
            {
                pipe.ConnectAsync(token).GetAwaiter().GetResult();
                return (pipe, null);
            }
            catch (Exception e) when (e is IOException or TimeoutException or UnauthorizedAccessException)
            {
                pipe.Dispose();
                return (null, null);
            }
        }

        var directory = Path.GetDirectoryName(Path.GetFullPath(Endpoint))!;
        if (FolderProblem(directory) is { } folder)
        {
            return (null, new HandOverResult(HandOverOutcome.Unsafe, folder + "; nothing is sent there"));
        }

        if (UnixFiles.Stat(Endpoint, followLinks: false) is { } status && UnixFiles.CurrentUserId is { } me)
        {
            if (status.Kind != UnixFileKind.Socket)
            {
                return (null, new HandOverResult(HandOverOutcome.NoAnswer, $"{Endpoint} is not a socket"));
            }

            if (status.OwnerId != me)
            {
                return (null, new HandOverResult(HandOverOutcome.Unsafe, $"the socket {Endpoint} belongs to another user; nothing is sent there"));
            }
        }

        var socket = ConnectSocket(Endpoint);
        if (socket is null)
        {
            return (null, null);
        }

        if (PeerUserId(socket) is { } peer && UnixFiles.CurrentUserId is { } user && peer != user)
        {
            socket.Dispose();
            return (null, new HandOverResult(HandOverOutcome.Unsafe, $"the process on {Endpoint} runs as another user ({peer}); nothing is sent there"));
        }

        return (new NetworkStream(socket, ownsSocket: true), null);
    }

    /// <summary>The user id of the process at the other end of a Unix socket (Linux), or null where it cannot be told.</summary>
    private static uint? PeerUserId(Socket socket)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        // struct ucred { pid_t pid; uid_t uid; gid_t gid; } from SO_PEERCRED (17) at SOL_SOCKET (1).
        Span<byte> credentials = stackalloc byte[12];
        try
        {
            return socket.GetRawSocketOption(1, 17, credentials) == 12 ? BitConverter.ToUInt32(credentials[4..]) : null;
        }
        catch (SocketException)
        {
            return null;
        }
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
