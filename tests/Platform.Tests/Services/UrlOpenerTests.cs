/*
 * Checks which strings UrlOpener agrees to open and how it turns an accepted one into a process
 * start. The constructor wires an opener to a memory log and to a launcher that only records, so
 * no browser starts and a test can read both what was launched and what was logged. Open is tested
 * for refusal, success and a throwing launcher, while CreateStartInfo is called directly with a
 * named platform, so its three variants are checked on whatever system runs the tests.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Services;

namespace Orvo.Platform.Tests.Services;

public sealed class UrlOpenerTests
{
    private readonly List<ProcessStartInfo> _launched = [];
    private readonly MemoryLogSink _log = new();
    private readonly UrlOpener _opener;

    public UrlOpenerTests()
    {
        var log = new Log();
        log.AddSink(_log);
        // The launcher delegate adds the start info to the list instead of starting a process, so
        // an empty list proves that nothing would have run.
        _opener = new UrlOpener(log, _launched.Add);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(document.cookie)")]
    [InlineData("; rm -rf ~")]
    [InlineData("$(touch /tmp/x)")]
    [InlineData("calc.exe")]
    [InlineData("mailto:a@b.c")]
    [InlineData("ftp://example.com/")]
    [InlineData("http:relative")]
    [InlineData("")]
    [InlineData(null)]
    public void AnythingButAnAbsoluteWebUrlIsRefusedWithAWarning(string? url)
    {
        Assert.False(_opener.Open(url));

        Assert.Empty(_launched);
        // The log must explain the refusal exactly once; a false result without a warning fails
        // too.
        Assert.Single(_log.Messages(LogLevel.Warning), m => m.StartsWith("UrlOpener: refused", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("https://example.com/privacy/en.php", "https://example.com/privacy/en.php")]
    [InlineData("http://example.com/a b\"c", "http://example.com/a%20b%22c")]
    [InlineData("https://example.com/?q=1&x=$(id);ls", "https://example.com/?q=1&x=$(id);ls")]
    public void AWebUrlGoesToTheOpenerAsOneArgumentWithoutAShell(string url, string passed)
    {
        Assert.True(_opener.Open(url));

        var info = Assert.Single(_launched);
        // Shell execution is tolerated only on Windows, where the URL itself is the file name to
        // start.
        Assert.False(info.UseShellExecute && !OperatingSystem.IsWindows());
        if (!OperatingSystem.IsWindows())
        {
            // The second case shows the escaping: a space becomes %20 and a quote %22, so the URL
            // stays one list entry.
            Assert.Equal([passed], info.ArgumentList);
            Assert.Equal("", info.Arguments);
        }
    }

    [Fact]
    public void EachPlatformHasItsOwnOpener()
    {
        var uri = new Uri("https://example.com/x?y=1");

        var linux = UrlOpener.CreateStartInfo(uri, OSPlatform.Linux);
        Assert.Equal(("xdg-open", false, "https://example.com/x?y=1"), (linux.FileName, linux.UseShellExecute, Assert.Single(linux.ArgumentList)));

        var mac = UrlOpener.CreateStartInfo(uri, OSPlatform.OSX);
        Assert.Equal(("open", false, "https://example.com/x?y=1"), (mac.FileName, mac.UseShellExecute, Assert.Single(mac.ArgumentList)));

        var windows = UrlOpener.CreateStartInfo(uri, OSPlatform.Windows);
        Assert.Equal(("https://example.com/x?y=1", true), (windows.FileName, windows.UseShellExecute));
        Assert.Empty(windows.ArgumentList);
    }

    [Fact]
    public void AFailingLauncherIsAWarningNotACrash()
    {
        var log = new Log();
        log.AddSink(_log);
        // Throws what Process.Start throws when the program is missing, so Open has to catch it
        // and return false.
        var opener = new UrlOpener(log, _ => throw new System.ComponentModel.Win32Exception(2, "no such file"));

        Assert.False(opener.Open("https://example.com/"));
        Assert.Single(_log.Messages(LogLevel.Warning), m => m.Contains("could not open https://example.com/", StringComparison.Ordinal));
    }
}
