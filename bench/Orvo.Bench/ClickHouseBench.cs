/*
 * Gives a benchmark class a scratch ClickHouse database under a randomly suffixed name. The
 * constructor only reads the environment and fills the settings; it sends nothing, so creating the
 * database is left to whoever uses those settings. Statements go out through one HTTP method,
 * which the clean-up also uses, so the server must still answer when the instance is disposed.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Orvo.Platform.Analytics;

namespace Orvo.Bench;

/// <summary>
/// The ClickHouse server the benchmarks use, named by <c>ORVO_TEST_CLICKHOUSE_URL</c>, <c>_USER</c> and
/// <c>_PASSWORD</c> (<c>bash .ci/clickhouse.sh start DIR</c> writes them to DIR/env), and a scratch database on it.
/// </summary>
internal sealed class ClickHouseBench : IDisposable
{
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromMinutes(5) };

    public ClickHouseBench(string name)
    {
        var url = Environment.GetEnvironmentVariable("ORVO_TEST_CLICKHOUSE_URL")
            ?? throw new InvalidOperationException("no ClickHouse server: set ORVO_TEST_CLICKHOUSE_URL, _USER and _PASSWORD (bash .ci/clickhouse.sh start DIR writes them to DIR/env)");
        // The suffix is the first eight hex digits of a new GUID, as in
        // orvo_bench_upload_1a2b3c4d, which keeps runs on a shared server out of each other's
        // tables.
        Settings = new ClickHouseSettings
        {
            Url = new Uri(url),
            User = Environment.GetEnvironmentVariable("ORVO_TEST_CLICKHOUSE_USER") ?? "default",
            Password = Environment.GetEnvironmentVariable("ORVO_TEST_CLICKHOUSE_PASSWORD") ?? "",
            Database = $"orvo_bench_{name}_{Guid.NewGuid().ToString("N")[..8]}",
            RetryDelay = TimeSpan.FromMilliseconds(50),
            MaxRetryDelay = TimeSpan.FromSeconds(1),
            PollInterval = TimeSpan.FromMilliseconds(20),
            Timeout = TimeSpan.FromSeconds(60),
        };
    }

    public ClickHouseSettings Settings { get; }

    /// <summary>
    /// Blocks until the server answers. The statement is the request body and no database name is
    /// added, so statements should qualify their tables.
    /// </summary>
    public void Query(string sql)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Settings.Url) { Content = new StringContent(sql, Encoding.UTF8) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("text/plain");
        request.Headers.Add("X-ClickHouse-User", Settings.User);
        request.Headers.Add("X-ClickHouse-Key", Settings.Password);
        using var response = _http.Send(request);
        if (!response.IsSuccessStatusCode)
        {
            var text = new StreamReader(response.Content.ReadAsStream()).ReadToEnd();
            // Math.Min keeps the slice in range when the statement is shorter than 60 characters.
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"{sql[..Math.Min(60, sql.Length)]}…: ClickHouse answered {(int)response.StatusCode}: {text}"));
        }
    }

    /// <summary>
    /// IF EXISTS lets this run before anything has created the database.
    /// </summary>
    public void DropDatabase() => Query($"DROP DATABASE IF EXISTS `{Settings.Database}`");

    public void Dispose()
    {
        // The drop is sent through the client, so it has to come first.
        DropDatabase();
        _http.Dispose();
    }
}
