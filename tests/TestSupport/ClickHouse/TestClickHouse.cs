using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Orvo.Platform.Analytics;

namespace Orvo.Tests.ClickHouse;

/// <summary>
/// The real ClickHouse server the tests run against, named by <c>ORVO_TEST_CLICKHOUSE_URL</c>, <c>_USER</c> and
/// <c>_PASSWORD</c> (<c>.ci/run</c> starts one and sets them). Each test works in a scratch database of its own,
/// dropped when the test ends.
/// </summary>
public sealed class TestClickHouse : IDisposable
{
    private const string Prefix = "ORVO_TEST_CLICKHOUSE_";
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(60) };

    public TestClickHouse(Uri? url = null, string? user = null, string? password = null)
    {
        Url = url ?? new Uri(Environment.GetEnvironmentVariable(Prefix + "URL")!);
        User = user ?? Environment.GetEnvironmentVariable(Prefix + "USER") ?? "default";
        Password = password ?? Environment.GetEnvironmentVariable(Prefix + "PASSWORD") ?? "";
        Database = "orvo_test_" + Guid.NewGuid().ToString("N")[..12];
    }

    public Uri Url { get; }

    public string User { get; }

    public string Password { get; }

    /// <summary>This test's scratch database (created by the uploader, dropped by <see cref="Dispose"/>).</summary>
    public string Database { get; }

    /// <summary>
    /// Creates the events table as the uploader would and stops the server's background merges on it, so copies
    /// stay visible on disk until <see cref="MergeAll"/>.
    /// </summary>
    public void CreateTableWithoutMerges()
    {
        Query(ClickHouseEventsTable.CreateDatabase(Settings()));
        Query(ClickHouseEventsTable.CreateTable(Settings()));
        Query($"SYSTEM STOP MERGES `{Database}`.`events`");
    }

    /// <summary>Lets merges run again and merges every part of the events table now.</summary>
    public void MergeAll()
    {
        Query($"SYSTEM START MERGES `{Database}`.`events`");
        Query($"OPTIMIZE TABLE `{Database}`.`events` FINAL");
    }

    /// <summary>Rows stored in the events table, copies included.</summary>
    public long StoredRows() => Scalar($"SELECT count() FROM `{Database}`.`events`");

    public static string? WhyUnavailable() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Prefix + "URL"))
            ? $"no ClickHouse server: {Prefix}URL is not set (.ci/run installs clickhouse-server and starts one; by hand: bash .ci/clickhouse.sh start DIR, then export the variables in DIR/env)"
            : null;

    /// <summary>Upload settings for this test's database, with short waits; <paramref name="url"/> may point at a relay instead.</summary>
    public ClickHouseSettings Settings(Uri? url = null, int batchSize = 25) => new()
    {
        Url = url ?? Url,
        Database = Database,
        User = User,
        Password = Password,
        BatchSize = batchSize,
        RetryDelay = TimeSpan.FromMilliseconds(50),
        MaxRetryDelay = TimeSpan.FromSeconds(1),
        PollInterval = TimeSpan.FromMilliseconds(100),
        Timeout = TimeSpan.FromSeconds(5),
    };

    /// <summary>The variables a child process reads to upload into this test's database through <paramref name="url"/>.</summary>
    public Dictionary<string, string> ChildEnvironment(Uri? url = null) => new()
    {
        [ClickHouseSettings.EnvironmentPrefix + "URL"] = (url ?? Url).ToString(),
        [ClickHouseSettings.EnvironmentPrefix + "USER"] = User,
        [ClickHouseSettings.EnvironmentPrefix + "PASSWORD"] = Password,
        [ClickHouseSettings.EnvironmentPrefix + "DATABASE"] = Database,
    };

    /// <summary>Runs a query; returns its TabSeparated lines. Fails the test on an error answer.</summary>
    public List<string[]> Query(string sql)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Url) { Content = new StringContent(sql.StartsWith("SELECT", StringComparison.Ordinal) ? sql + " FORMAT TabSeparated" : sql, Encoding.UTF8) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("text/plain");
        request.Headers.Add("X-ClickHouse-User", User);
        request.Headers.Add("X-ClickHouse-Key", Password);
        using var response = _http.Send(request);
        var text = new StreamReader(response.Content.ReadAsStream()).ReadToEnd();
        Assert.True(response.IsSuccessStatusCode, $"{sql}: ClickHouse answered {(int)response.StatusCode}: {text}");
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('\t')).ToList();
    }

    public long Scalar(string sql) => long.Parse(Query(sql)[0][0], CultureInfo.InvariantCulture);

    /// <summary>(run id, seq, name, params) of every event on the server, copies folded, in key order.</summary>
    public List<(string RunId, long Seq, string Name, string Params)> Events() =>
        Query($"SELECT run_id, seq, name, params_json FROM `{Database}`.`events` FINAL ORDER BY run_id, seq")
            .Select(r => (r[0], long.Parse(r[1], CultureInfo.InvariantCulture), r[2], Unescape(r[3])))
            .ToList();

    public void Dispose()
    {
        try
        {
            Query($"DROP DATABASE IF EXISTS `{Database}`");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException)
        {
            // A server stopped by the test itself is not there to drop anything.
        }

        _http.Dispose();
    }

    /// <summary>TabSeparated escapes backslashes, tabs and line breaks.</summary>
    private static string Unescape(string field)
    {
        var text = new StringBuilder(field.Length);
        for (var i = 0; i < field.Length; i++)
        {
            if (field[i] == '\\' && i + 1 < field.Length)
            {
                i++;
                text.Append(field[i] switch { 'n' => '\n', 't' => '\t', 'r' => '\r', '0' => '\0', _ => field[i] });
            }
            else
            {
                text.Append(field[i]);
            }
        }

        return text.ToString();
    }
}
