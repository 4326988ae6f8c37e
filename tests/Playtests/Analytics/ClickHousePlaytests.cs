using System.Net.Http.Headers;
using System.Text;
using Orvo.App;
using Orvo.Platform.Analytics;
using Orvo.Playtests.Stages;
using Orvo.Tests.ClickHouse;

namespace Orvo.Playtests.Analytics;

/// <summary>The shipped game uploads into a real ClickHouse server, and <c>analytics --clickhouse</c> reads the report back.</summary>
public sealed class ClickHousePlaytests : IDisposable
{
    private static readonly string[] s_variables = ["URL", "USER", "PASSWORD", "DATABASE"];
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-ch-play").FullName;
    private readonly Dictionary<string, string?> _saved = s_variables.ToDictionary(v => v, v => Environment.GetEnvironmentVariable(ClickHouseSettings.EnvironmentPrefix + v));

    public ClickHousePlaytests() => InGame.DebugMode.DebugData.Reset();

    public void Dispose()
    {
        foreach (var (name, value) in _saved)
        {
            Environment.SetEnvironmentVariable(ClickHouseSettings.EnvironmentPrefix + name, value);
        }

        Directory.Delete(_dir, recursive: true);
    }

    [ClickHouseFact]
    public void TheGamesEventsReachTheServerAndItsReportIsTheLocalReport()
    {
        var server = Environment.GetEnvironmentVariable("ORVO_TEST_CLICKHOUSE_URL")!;
        var database = "orvo_play_" + Guid.NewGuid().ToString("N")[..12];
        Use("URL", server);
        Use("USER", Environment.GetEnvironmentVariable("ORVO_TEST_CLICKHOUSE_USER"));
        Use("PASSWORD", Environment.GetEnvironmentVariable("ORVO_TEST_CLICKHOUSE_PASSWORD"));
        Use("DATABASE", database);
        try
        {
            // Two runs of the real game on one device: the first clears stage 1 by a recorded touch script, the
            // second plays stage 2 until its time runs out and plays it again.
            var script = StageOneScript.Record(Path.Combine(_dir, "stage1.txt"));
            var db = Path.Combine(_dir, "device.db");
            var prefs = Path.Combine(_dir, "prefs.json");
            Assert.Equal(0, GameCommandLine.Run(["--headless", "--frames", "600", "--input", script, "--prefs", prefs, "--analytics", db], new StringWriter(), new StringWriter()));
            Assert.Equal(0, GameCommandLine.Run(["--headless", "--frames", "3000", "--prefs", prefs, "--analytics", db], new StringWriter(), new StringWriter()));

            // A run may quit before its last batch is acknowledged; the next start would send it, as this does.
            var settings = ClickHouseSettings.Load(Path.Combine(_dir, "none.json"));
            using (var uploader = new ClickHouseUploader(db, settings with { PollInterval = TimeSpan.FromMilliseconds(100) }))
            {
                Assert.True(SpinWait.SpinUntil(() => AnalyticsDatabase.ReadEvents(db).All(e => e.Sent), TimeSpan.FromSeconds(30)));
            }

            var events = AnalyticsDatabase.ReadEvents(db);
            Assert.Contains(events, e => e.Name == "game_end");
            Assert.True(events.Count(e => e.Name == "game_start") >= 3, string.Join(", ", events.Select(e => e.Name)));

            var local = new StringWriter();
            Assert.Equal(0, GameCommandLine.Run(["analytics", "--db", db], local, new StringWriter()));
            var remote = new StringWriter();
            var errors = new StringWriter();
            var svg = Path.Combine(_dir, "server.svg");
            Assert.Equal(0, GameCommandLine.Run(["analytics", "--clickhouse", server, "--svg", svg], remote, errors));
            Assert.Equal("", errors.ToString());
            Assert.Equal(local + $"wrote {svg}" + Environment.NewLine, remote.ToString());

            var drawing = File.ReadAllText(svg);
            Assert.StartsWith("<svg", drawing, StringComparison.Ordinal);
            Assert.Contains($"{database}.events", drawing, StringComparison.Ordinal);
            Assert.Contains("<title>stage 1 clears: 1</title>", drawing, StringComparison.Ordinal);
        }
        finally
        {
            DropDatabase(server, database);
        }
    }

    [Theory]
    [InlineData(new[] { "analytics", "--clickhouse", "http://orvo:hunter22@127.0.0.1:8123/" }, 2, "--clickhouse: the URL must not carry a user or password")]
    [InlineData(new[] { "analytics", "--clickhouse", "ftp://127.0.0.1/" }, 2, "--clickhouse: expected an absolute http or https URL, got 'ftp://127.0.0.1/'")]
    [InlineData(new[] { "analytics", "--clickhouse", "http://127.0.0.1:8123/", "--db", "x.db" }, 2, "--clickhouse: the report reads either a database (--db) or a server (--clickhouse), not both")]
    public void BadClickHouseArgumentsAreOneLine(string[] args, int code, string message)
    {
        var stderr = new StringWriter();
        Assert.Equal(code, GameCommandLine.Run(args, new StringWriter(), stderr));
        Assert.StartsWith(message, stderr.ToString(), StringComparison.Ordinal);
        Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.DoesNotContain("hunter22", stderr.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void AServerThatIsNotThereIsOneLineNamingIt()
    {
        var port = FreePort();
        var stderr = new StringWriter();
        Assert.Equal(1, GameCommandLine.Run(["analytics", "--clickhouse", $"http://127.0.0.1:{port}/"], new StringWriter(), stderr));
        Assert.StartsWith($"http://127.0.0.1:{port}/orvo.events: the ClickHouse server could not be queried (Connection refused", stderr.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void ACollectorAndAClickHouseServerTogetherAreOneLineAtStart()
    {
        var content = Path.Combine(_dir, "content");
        var shipped = GameLauncher.LoadContent(null).Folder.Root;
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(content, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }

        File.WriteAllText(Path.Combine(content, "config", "analytics.json"), """{"collectorUrl": "http://127.0.0.1:9/events"}""");
        File.WriteAllText(Path.Combine(content, "config", "clickhouse.json"), """{"url": "http://127.0.0.1:9/"}""");
        var stderr = new StringWriter();

        var code = GameCommandLine.Run(["--headless", "--frames", "1", "--content", content, "--prefs", Path.Combine(_dir, "p.json"), "--analytics", Path.Combine(_dir, "a.db")], new StringWriter(), stderr);

        Assert.Equal(1, code);
        Assert.StartsWith($"{Path.Combine(content, "config", "clickhouse.json")}: $.url: expected no ClickHouse server while analytics.json names a collector", stderr.ToString(), StringComparison.Ordinal);
    }

    private static void Use(string name, string? value) => Environment.SetEnvironmentVariable(ClickHouseSettings.EnvironmentPrefix + name, value);

    private static void DropDatabase(string server, string database)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        using var request = new HttpRequestMessage(HttpMethod.Post, server) { Content = new StringContent($"DROP DATABASE IF EXISTS `{database}`", Encoding.UTF8) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("text/plain");
        request.Headers.Add("X-ClickHouse-User", Environment.GetEnvironmentVariable("ORVO_TEST_CLICKHOUSE_USER") ?? "default");
        request.Headers.Add("X-ClickHouse-Key", Environment.GetEnvironmentVariable("ORVO_TEST_CLICKHOUSE_PASSWORD") ?? "");
        using var response = http.Send(request);
    }

    private static int FreePort()
    {
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        return ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
    }
}
