/*
 * Checks a hand-over between two real processes, with a child as the running instance and the test
 * as the second start, following the child through the lines it prints.
 */
using Orvo.Platform.Desktop.DeepLinks;
using Orvo.Tests.Processes;

namespace Orvo.Platform.Desktop.Tests.DeepLinks;

public sealed class DeepLinkHandOverProcessTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-handover").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void ASecondProcessHandsItsLinkToTheRunningOne()
    {
        var endpoint = OperatingSystem.IsWindows() ? "orvo-test-" + Guid.NewGuid().ToString("N") : Path.Combine(_dir, "links.sock");
        using var running = CrashChild.Start("deeplink", endpoint);
        // ReadLine blocks until the child reports that it listens, so the link is not sent too
        // early.
        Assert.Equal("ready", running.StandardOutput.ReadLine());

        using var secondStart = new DeepLinkChannel(endpoint);
        Assert.True(secondStart.TryHandOver("orvo://open?optout=1", TimeSpan.FromSeconds(5)));

        Assert.Equal("received orvo://open?optout=1", running.StandardOutput.ReadLine());
        Assert.True(running.WaitForExit(10_000));
        Assert.Equal(0, running.ExitCode);
    }
}
