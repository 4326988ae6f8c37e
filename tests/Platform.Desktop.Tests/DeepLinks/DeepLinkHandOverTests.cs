/*
 * Puts the hand-over through cases that need several processes, raw sockets or unusual file
 * owners. Child processes compete for one endpoint and report on standard output which of them
 * serves it. The other tests listen or plant a socket in this process, then judge the
 * HandOverResult the sender gets and, where a link may arrive, what the inbox received. Endpoints
 * live under a fresh temporary folder that is removed with its contents after the test.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net.Sockets;
using Orvo.Platform.Desktop.DeepLinks;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Services;
using Orvo.Tests.Processes;

namespace Orvo.Platform.Desktop.Tests.DeepLinks;

/// <summary>
/// The hand-over endpoint under pressure: racing first starts, long links, idle connections, and a folder or socket
/// that is not the user's own.
/// </summary>
public sealed class DeepLinkHandOverTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-handover-edge").FullName;
    private readonly Log _log = new();
    private readonly MemoryLogSink _sink = new();

    public DeepLinkHandOverTests() => _log.AddSink(_sink);

    private string Endpoint => Path.Combine(_dir, "run", "game.sock");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task ProcessesRacingOverAStaleSocketLeaveExactlyOneServing()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // The folder is made here because Bind does not create one. It is private to the user, as
        // a folder others can write is refused.
        Directory.CreateDirectory(Path.GetDirectoryName(Endpoint)!, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // A race can end well by luck, so it is run ten times. The path stays the same, and Bind
        // fails on an existing file, so a trial also needs the previous server's socket file to be
        // gone.
        for (var trial = 0; trial < 10; trial++)
        {
            // What a killed game leaves behind: a socket file nobody listens on.
            using (var stale = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
            {
                stale.Bind(new UnixDomainSocketEndPoint(Endpoint));
            }

            // The three children start without waiting for each other, so that their claims can
            // overlap.
            var children = Enumerable.Range(0, 3).Select(_ => CrashChild.Start("deeplink", Endpoint)).ToList();
            try
            {
                // WhenAll keeps the order of its tasks, so firstLines[i] belongs to children[i].
                // The time limit stops a silent child from blocking the test.
                var firstLines = await Task.WhenAll(children.Select(c => c.StandardOutput.ReadLineAsync())).WaitAsync(TimeSpan.FromSeconds(20));
                var serving = children.Where((_, i) => firstLines[i] == "ready").ToList();
                Assert.True(serving.Count == 1, $"trial {trial}: {serving.Count} children serve the endpoint");

                // The trial number in the link ties the line read next to this trial.
                Assert.True(new DeepLinkChannel(Endpoint).HandOver("orvo://open?trial=" + trial, TimeSpan.FromSeconds(5)).Delivered);
                Assert.Equal("received orvo://open?trial=" + trial, serving[0].StandardOutput.ReadLine());
                Assert.True(serving[0].WaitForExit(10_000));
            }
            finally
            {
                foreach (var child in children)
                {
                    // The serving child has normally exited by now, while others may still run.
                    // Waiting after Kill makes sure that none of them touches the endpoint during
                    // the next trial.
                    if (!child.HasExited)
                    {
                        child.Kill();
                    }

                    child.WaitForExit();
                    child.Dispose();
                }
            }
        }
    }

    [Fact]
    public void OneLinkLimitHoldsOnBothSidesAndARefusalIsToldToTheSender()
    {
        var inbox = new DeepLinkInbox(_log);
        using var running = new DeepLinkChannel(Endpoint);
        Assert.True(running.TryListen(inbox, out var reason), reason);
        var got = new List<string>();
        using var _ = inbox.Attach(got.Add);

        // The text before the padding is 25 bytes long and all of it is ASCII, so the link comes
        // to exactly MaxLinkBytes. One more "x" below puts it one byte over.
        var longest = "orvo://open?optout=1&pad=" + new string('x', DeepLinkInbox.MaxLinkBytes - 25);
        Assert.Equal(DeepLinkInbox.MaxLinkBytes, System.Text.Encoding.UTF8.GetByteCount(longest));
        Assert.True(new DeepLinkChannel(Endpoint).HandOver(longest, TimeSpan.FromSeconds(5)).Delivered);

        var tooLong = new DeepLinkChannel(Endpoint).HandOver(longest + "x", TimeSpan.FromSeconds(5));
        Assert.Equal(HandOverOutcome.Refused, tooLong.Outcome);

        // A sender that ignores the limit is answered with a refusal, not an acknowledgement.
        using var raw = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        raw.Connect(new UnixDomainSocketEndPoint(Endpoint));
        var header = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(header, DeepLinkInbox.MaxLinkBytes + 1);
        // Only the header goes out. The refusal must come from the declared length alone, before
        // any body is sent.
        raw.Send(header);
        var answer = new byte[300];
        var read = raw.Receive(answer);
        // The first byte marks the refusal and the rest is the reason as UTF-8 text, so more than
        // one byte must arrive.
        Assert.True(read > 1 && answer[0] == 0x15, "the over-long link should be refused");
        Assert.Contains("declared length", System.Text.Encoding.UTF8.GetString(answer, 1, read - 1), StringComparison.Ordinal);

        inbox.Pump();
        // Neither over-long attempt may leave anything in the inbox.
        Assert.Equal([longest], got);
    }

    [Fact]
    public void IdleConnectionsDoNotKeepARealSecondStartOut()
    {
        var inbox = new DeepLinkInbox(_log);
        using var running = new DeepLinkChannel(Endpoint);
        Assert.True(running.TryListen(inbox, out var reason), reason);
        // Six clients connect and send nothing. ToList makes the connections now; without it the
        // lazy Select would open none before the hand-over.
        var idle = Enumerable.Range(0, 6).Select(_ =>
        {
            var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(Endpoint));
            return s;
        }).ToList();
        try
        {
            var clock = Stopwatch.StartNew();
            // A null link is a valid hand-over: it is delivered and counted, though it carries
            // nothing to open.
            var result = new DeepLinkChannel(Endpoint).HandOver(null, TimeSpan.FromSeconds(5));
            Assert.True(result.Delivered, result.Reason);
            // The bound lies well under the 5 s time-out, so a sender that got through just before
            // giving up would still fail. The count of 1 shows that the idle connections were not
            // taken for hand-overs.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1.5), $"the hand-over waited {clock.Elapsed.TotalSeconds:0.00} s behind idle connections");
            Assert.Equal(1, inbox.HandOverCount);
        }
        finally
        {
            idle.ForEach(s => s.Dispose());
        }
    }

    [Fact]
    public void AFolderOthersCanWriteOrASocketOfAnotherUserGetsNothing()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // A folder anyone can write: a planted socket there could be anybody's.
        var open = Path.Combine(_dir, "open");
        Directory.CreateDirectory(open);
        // 0x1FF is octal 777: read, write and execute for owner, group and others. It is set after
        // creation because the process umask would trim a mode given to CreateDirectory.
        File.SetUnixFileMode(open, (UnixFileMode)0x1FF);
        var planted = Path.Combine(open, "game.sock");
        using (var listener = Listen(planted))
        {
            var result = new DeepLinkChannel(planted).HandOver("orvo://open?secret=1", TimeSpan.FromSeconds(1));
            Assert.Equal(HandOverOutcome.Unsafe, result.Outcome);
            Assert.Contains("can be written by other users", result.Reason, StringComparison.Ordinal);
            // Poll takes microseconds, so this watches for 0.2 s. It would return true if a
            // connection were waiting, which shows that the sender gave up before connecting and
            // not merely before sending.
            Assert.False(listener.Poll(200_000, SelectMode.SelectRead), "nothing should have connected to the planted socket");
        }

        // Our own folder, but a socket file that belongs to somebody else.
        var own = Path.Combine(_dir, "own");
        Directory.CreateDirectory(own);
        // The folder has to pass its own check, otherwise the refusal would not prove anything
        // about the socket's owner.
        File.SetUnixFileMode(own, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var foreign = Path.Combine(own, "game.sock");
        using (var listener = Listen(foreign))
        {
            Chown(foreign, 65534);
            var result = new DeepLinkChannel(foreign).HandOver("orvo://open?secret=1", TimeSpan.FromSeconds(1));
            Assert.Equal(HandOverOutcome.Unsafe, result.Outcome);
            Assert.Contains("belongs to another user", result.Reason, StringComparison.Ordinal);
        }

        // A folder of another user is not taken over to serve from either.
        var theirs = Path.Combine(_dir, "theirs");
        Directory.CreateDirectory(theirs);
        Chown(theirs, 65534);
        // This covers the serving side: claiming an endpoint applies the ownership rule too, not
        // just sending to one.
        Assert.Equal(HandOverOutcome.Unsafe, new DeepLinkChannel(Path.Combine(theirs, "game.sock")).TryClaim().Outcome);
    }

    /// <summary>
    /// The caller owns the socket and disposes it. Accept is not needed, since the system completes
    /// connections into the backlog, where Poll can see them.
    /// </summary>
    private static Socket Listen(string path)
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Bind(new UnixDomainSocketEndPoint(path));
        socket.Listen(4);
        return socket;
    }

    /// <summary>
    /// .NET has no call to change a file's owner, so the system command does it. Giving a file to
    /// another user normally takes root rights on Linux; without them the assertion fails with its
    /// own message.
    /// </summary>
    private static void Chown(string path, int uid)
    {
        using var chown = Process.Start(new ProcessStartInfo("chown") { ArgumentList = { uid.ToString(System.Globalization.CultureInfo.InvariantCulture), path }, UseShellExecute = false })!;
        Assert.True(chown.WaitForExit(5000) && chown.ExitCode == 0, $"chown {uid} {path} failed (the test needs to own the files it makes)");
    }
}
