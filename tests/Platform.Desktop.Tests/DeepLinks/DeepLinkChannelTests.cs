/*
 * Runs DeepLinkChannel and DeepLinkInbox inside one process: one channel listens on an endpoint,
 * another hands a link over to it, and the inbox passes the link to an attached callback when
 * pumped. Tests compare the links that callback collected, the outcome the sender got and the
 * warnings the log sink kept. Raw sockets stand in for broken senders, and a fake clock for the
 * time-out. The endpoint is built from a folder name unique to the test instance, so tests do not
 * meet on it.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using Orvo.Platform.Desktop.DeepLinks;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Services;
using Orvo.Tests.Time;

namespace Orvo.Platform.Desktop.Tests.DeepLinks;

public sealed class DeepLinkChannelTests : IDisposable
{
    /// <summary>
    /// This only makes up a name; the folder appears when a test or a channel creates it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "orvo-dl-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly Log _log = new();
    private readonly MemoryLogSink _sink = new();

    public DeepLinkChannelTests() => _log.AddSink(_sink);

    /// <summary>
    /// Windows gets a plain pipe name without a folder. Elsewhere the socket sits in a "run"
    /// subfolder that does not exist at first, so TryListen has to cope with a missing parent.
    /// </summary>
    private string Endpoint => OperatingSystem.IsWindows() ? "orvo-test-" + Path.GetFileName(_dir) : Path.Combine(_dir, "run", "dl.sock");

    public void Dispose()
    {
        // Deleting a missing folder throws, and on Windows no test creates this one.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void ASecondStartHandsItsLinkToTheRunningInstance()
    {
        var inbox = new DeepLinkInbox(_log);
        using var running = new DeepLinkChannel(Endpoint);
        Assert.True(running.TryListen(inbox, out var reason), reason);
        var got = new List<string>();
        using var _ = inbox.Attach(got.Add);

        using var second = new DeepLinkChannel(Endpoint);
        // This link has 24 characters but 27 bytes in UTF-8, so a length counted in characters
        // would cut it short.
        Assert.True(second.TryHandOver("orvo://open?optout=1&ü=値", TimeSpan.FromSeconds(5)));
        Assert.False(second.TryListen(inbox, out reason));
        Assert.Equal("another instance is already running", reason);

        inbox.Pump();
        Assert.Equal(["orvo://open?optout=1&ü=値"], got);
        if (!OperatingSystem.IsWindows())
        {
            // The folder must come out open to its owner alone, with no group or other bits set.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(Endpoint)!));
        }
    }

    [Fact]
    public void WithNoInstanceRunningTheHandOverFailsAndAStaleSocketIsReplaced()
    {
        var nobody = HandOverOnAFakeClock(Endpoint);
        Assert.Equal(HandOverOutcome.NoAnswer, nobody.Outcome);
        Assert.Contains("within 1 s", nobody.Reason, StringComparison.Ordinal);

        if (!OperatingSystem.IsWindows())
        {
            // A killed instance leaves its endpoint file behind, and nobody answers on it.
            Directory.CreateDirectory(Path.GetDirectoryName(Endpoint)!);
            // An ordinary empty file is enough here, as connecting to it fails.
            File.WriteAllText(Endpoint, "");

            Assert.True(File.Exists(Endpoint));
            Assert.Equal(HandOverOutcome.NoAnswer, HandOverOnAFakeClock(Endpoint).Outcome);
        }

        var inbox = new DeepLinkInbox(_log);
        using var server = new DeepLinkChannel(Endpoint);
        // On Unix the leftover file still lies at the endpoint, so listening works only if the
        // channel gets it out of the way.
        Assert.True(server.TryListen(inbox, out var reason), reason);
        Assert.True(new DeepLinkChannel(Endpoint).TryHandOver("orvo://y", TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void MalformedMessagesAreDroppedWithAWarningAndTheChannelKeepsServing()
    {
        if (OperatingSystem.IsWindows())
        {
            // Raw messages are sent over a Unix domain socket; the pipe path shares the same reader.
            return;
        }

        var inbox = new DeepLinkInbox(_log);
        using var server = new DeepLinkChannel(Endpoint);
        Assert.True(server.TryListen(inbox, out var reason), reason);
        var got = new List<string>();
        using var _ = inbox.Attach(got.Add);

        // One bad message of each kind: a negative length, one byte over the limit, four bytes
        // that are not valid UTF-8, a body of 1 byte where 100 were declared, and half a header.
        // Each must add one warning, hence the 5 below.
        SendRaw(Length(-5));
        SendRaw(Length(DeepLinkChannel.MaxMessageBytes + 1));
        SendRaw([.. Length(4), 0xff, 0xfe, 0x80, 0x41]);
        SendRaw([.. Length(100), 0x41]);
        SendRaw([1, 2]);
        Assert.True(new DeepLinkChannel(Endpoint).TryHandOver("orvo://after", TimeSpan.FromSeconds(5)));

        inbox.Pump();
        Assert.Equal(["orvo://after"], got);
        Assert.Equal(5, _sink.Messages(LogLevel.Warning).Count(m => m.StartsWith("DeepLinkChannel: dropped", StringComparison.Ordinal)));
    }

    private static byte[] Length(int n)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, n);
        return bytes;
    }

    private void SendRaw(byte[] bytes)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Connect(new UnixDomainSocketEndPoint(Endpoint));
        socket.Send(bytes);
        // Closing the sending half marks the end of the message, so the short ones are seen as cut
        // off. The receiving half stays open for the answer.
        socket.Shutdown(SocketShutdown.Send);

        // The server never confirms a bad message: it refuses it (0x15 and a reason) or closes without a word.
        var answer = new byte[1];
        // Receive returns 0 when the server has closed the connection without answering.
        Assert.True(socket.Receive(answer) == 0 || answer[0] == 0x15, "a malformed message must not be acknowledged");
    }

    /// <summary>A hand-over with a 1 s time-out on a fake clock, run to its end by moving the clock, not by waiting.</summary>
    private static HandOverResult HandOverOnAFakeClock(string endpoint)
    {
        var clock = new WatchedClock();
        HandOverResult? result = null;
        // HandOver blocks until it ends, so it needs its own thread while this one moves the
        // clock. The result is read after Join, when the write to it is complete.
        var sender = new Thread(() => result = new DeepLinkChannel(endpoint, clock).HandOver("orvo://x", TimeSpan.FromSeconds(1)));
        sender.Start();

        // The time-out's timer and the first pause between tries.
        Assert.True(clock.WaitForTimers(2), "the hand-over should pause between tries");
        Assert.False(sender.Join(0), "the hand-over gave up before its time-out");
        clock.Advance(TimeSpan.FromSeconds(1));
        // These 20 seconds are real time and keep a stuck sender from hanging the test.
        Assert.True(sender.Join(TimeSpan.FromSeconds(20)), "the hand-over should end once its time-out has passed");
        return result!.Value;
    }
}
