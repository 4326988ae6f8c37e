/*
 * Runs a shell script with "start" or "stop" against one temporary folder, so a test can take a
 * ClickHouse server down and bring it back. Construction starts the server first and only then
 * reads the folder's env file, which supplies the address and credentials behind the exposed
 * server object. Later stops and starts reuse that folder and that object.
 */
using System.Diagnostics;
using Orvo.Tests.ClickHouse;

namespace Orvo.Robustness.ClickHouse;

/// <summary>
/// A ClickHouse server of the test's own, started with <c>.ci/clickhouse.sh</c> in a temporary folder, that the test
/// may stop and start again (same port, password and data). Disposing stops it and deletes the folder.
/// </summary>
internal sealed class PrivateClickHouse : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-ch-private").FullName;
    private readonly string _script = Script();

    public PrivateClickHouse()
    {
        Start();
        // Splitting into at most two parts keeps a value that itself contains "=" whole: "K=a=b"
        // gives "K" and "a=b".
        var env = File.ReadAllLines(Path.Combine(_dir, "env")).Select(l => l.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        Server = new TestClickHouse(new Uri(env["ORVO_TEST_CLICKHOUSE_URL"]), env["ORVO_TEST_CLICKHOUSE_USER"], env["ORVO_TEST_CLICKHOUSE_PASSWORD"]);
    }

    public TestClickHouse Server { get; }

    /// <summary>
    /// Null means a private server can be started; otherwise the first reason found is returned,
    /// and the fact attribute uses it as the skip text.
    /// </summary>
    public static string? WhyUnavailable() =>
        TestClickHouse.WhyUnavailable() ?? (File.Exists("/usr/sbin/clickhouse-server") || File.Exists("/usr/bin/clickhouse-server") ? null : "clickhouse-server is not installed here, so no private server can be started and stopped");

    public void Start() => RunScript("start");

    public void Stop() => RunScript("stop");

    public void Dispose()
    {
        // The server has to stop before its folder is deleted under it.
        RunScript("stop");
        Directory.Delete(_dir, recursive: true);
    }

    private void RunScript(string command)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(_script);
        start.ArgumentList.Add(command);
        start.ArgumentList.Add(_dir);
        using var process = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read here, so the
        // script cannot block on a full pipe.
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), $"clickhouse.sh {command} did not finish");
        Assert.True(process.ExitCode == 0, $"clickhouse.sh {command} failed: {errors.GetAwaiter().GetResult()}");
    }

    private static string Script()
    {
        // Climbs from the test binaries' folder towards the root and takes the nearest match.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var script = Path.Combine(dir.FullName, ".ci", "clickhouse.sh");
            if (File.Exists(script))
            {
                return script;
            }
        }

        throw new FileNotFoundException("no .ci/clickhouse.sh above the test's folder");
    }
}
