using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;
using Orvo.Platform.Content;
using Orvo.Platform.Services;

namespace Orvo.Platform.Analytics;

/// <summary>
/// Where stored custom events are uploaded when the target is a ClickHouse server (its HTTP interface). Read from
/// <c>content/config/clickhouse.json</c>:
/// <c>{"url": "http://127.0.0.1:8123/", "database": "orvo", "table": "events", "user": "default", "password": "",
/// "batchSize": 1000, "retrySeconds": 1, "maxRetrySeconds": 300, "timeoutSeconds": 10, "pollSeconds": 30}</c>;
/// every field is optional, and the environment variables <c>ORVO_CLICKHOUSE_URL</c>, <c>_DATABASE</c>,
/// <c>_TABLE</c>, <c>_USER</c> and <c>_PASSWORD</c> override the file's values. No URL means no ClickHouse upload.
/// </summary>
/// <remarks>
/// The password is sent only in the <c>X-ClickHouse-Key</c> header, never in a URL, and is left out of
/// <see cref="ToString"/> and of every message. A URL carrying a user or password is refused for the same reason.
/// </remarks>
public sealed partial record ClickHouseSettings
{
    /// <summary>Prefix of the environment variables that override the file.</summary>
    public const string EnvironmentPrefix = "ORVO_CLICKHOUSE_";

    /// <summary>The server's HTTP interface (http or https, no user or password in it); null means no upload.</summary>
    public Uri? Url { get; init; }

    /// <summary>Database holding the events table; created if missing.</summary>
    public string Database { get; init; } = "orvo";

    /// <summary>The events table; created if missing.</summary>
    public string Table { get; init; } = "events";

    public string User { get; init; } = "default";

    /// <summary>The user's password; empty for none.</summary>
    public string Password { get; init; } = "";

    /// <summary>Most events in one insert.</summary>
    public int BatchSize { get; init; } = 1000;

    /// <summary>Wait after the first failed insert; it doubles with each further failure up to <see cref="MaxRetryDelay"/>.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>Time-out of one request, answer included.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How often the uploader looks for unsent events when nothing new was written.</summary>
    public TimeSpan PollInterval { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The table as ClickHouse names it, quoted: <c>`orvo`.`events`</c>.</summary>
    public string QualifiedTable => $"`{Database}`.`{Table}`";

    /// <summary>
    /// Reads <paramref name="path"/> (a missing file gives the defaults) and applies the environment over it.
    /// Bad content throws a <see cref="ContentException"/> naming the file (or the variable) and the field.
    /// </summary>
    public static ClickHouseSettings Load(string path, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var defaults = new ClickHouseSettings();
        var fromFile = SettingsJson.Read(path, ConfigJson.Context.ClickHouse, Expected) is { } file
            ? new ClickHouseSettings
            {
                Url = ParseUrl(path, "$.url", file.Url),
                Database = Identifier(path, "$.database", file.Database) ?? defaults.Database,
                Table = Identifier(path, "$.table", file.Table) ?? defaults.Table,
                User = HeaderSafe(path, "$.user", NonEmpty(path, "$.user", file.User)) ?? defaults.User,
                Password = HeaderSafe(path, "$.password", file.Password) ?? defaults.Password,
                BatchSize = ConfigJson.Integer(path, "$.batchSize", file.BatchSize, 1, MaxBatchSize),
                RetryDelay = ConfigJson.Seconds(path, "$.retrySeconds", file.RetrySeconds),
                MaxRetryDelay = ConfigJson.Seconds(path, "$.maxRetrySeconds", file.MaxRetrySeconds),
                Timeout = ConfigJson.Seconds(path, "$.timeoutSeconds", file.TimeoutSeconds),
                PollInterval = ConfigJson.Seconds(path, "$.pollSeconds", file.PollSeconds),
            }
            : defaults;
        return fromFile.WithEnvironment(environment);
    }

    /// <summary>These settings with the <c>ORVO_CLICKHOUSE_*</c> variables that are set (and not empty) applied over them.</summary>
    public ClickHouseSettings WithEnvironment(Func<string, string?> environment)
    {
        string? Get(string name) => environment(EnvironmentPrefix + name) is { Length: > 0 } value ? value : null;
        const string from = "environment";
        return this with
        {
            Url = Get("URL") is { } url ? ParseUrl(from, EnvironmentPrefix + "URL", url) : Url,
            Database = Identifier(from, EnvironmentPrefix + "DATABASE", Get("DATABASE")) ?? Database,
            Table = Identifier(from, EnvironmentPrefix + "TABLE", Get("TABLE")) ?? Table,
            User = HeaderSafe(from, EnvironmentPrefix + "USER", Get("USER")) ?? User,
            Password = HeaderSafe(from, EnvironmentPrefix + "PASSWORD", Get("PASSWORD")) ?? Password,
        };
    }

    /// <summary>
    /// Whether <paramref name="text"/> is a server URL a command line or a setting may give: absolute http or https,
    /// with no user or password in it. Otherwise <paramref name="problem"/> says why, in one line that never repeats
    /// a password.
    /// </summary>
    public static bool TryParseServerUrl(string text, [NotNullWhen(true)] out Uri? url, out string problem)
    {
        if (!ConfigJson.TryHttpUrl(text, out url))
        {
            problem = $"expected an absolute http or https URL, got '{ConfigJson.HideUserInfo(text)}'";
            return false;
        }

        if (url.UserInfo.Length > 0)
        {
            problem = $"the URL must not carry a user or password (it would be shown and logged); set {EnvironmentPrefix}USER and {EnvironmentPrefix}PASSWORD instead";
            url = null;
            return false;
        }

        problem = "";
        return true;
    }

    /// <summary>Everything but the password.</summary>
    public override string ToString() => $"{Url} {QualifiedTable} as {User}";

    private static Uri? ParseUrl(string file, string field, string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        return TryParseServerUrl(text, out var url, out var problem) ? url : throw new ContentException(file, field, problem);
    }

    private const int MaxBatchSize = 100_000;

    private static string Expected(string field) => field switch
    {
        "$.batchSize" => ConfigJson.ExpectedInteger(1, MaxBatchSize),
        "$.retrySeconds" or "$.maxRetrySeconds" or "$.timeoutSeconds" or "$.pollSeconds" => ConfigJson.ExpectedSeconds,
        _ => "expected a string",
    };

    private static string? Identifier(string file, string field, string? text)
    {
        if (text is null)
        {
            return null;
        }

        return IdentifierPattern().IsMatch(text)
            ? text
            : throw new ContentException(file, field, $"expected a name of letters, digits and underscores, not starting with a digit, at most 64 long; got '{text}'");
    }

    /// <summary>User and password travel in headers: printable ASCII only. The value is never repeated in the error.</summary>
    private static string? HeaderSafe(string file, string field, string? text) =>
        text is not null && (text.Any(c => c is < ' ' or > '~') || text.Trim().Length != text.Length)
            ? throw new ContentException(file, field, "expected printable ASCII characters only, with no space at either end")
            : text;

    private static string? NonEmpty(string file, string field, string? text) =>
        text is { Length: 0 } ? throw new ContentException(file, field, "expected a non-empty user name") : text;

    [GeneratedRegex("^[A-Za-z_][A-Za-z0-9_]{0,63}$")]
    private static partial Regex IdentifierPattern();

    /// <summary>The file as written; an absent field keeps its default, a null string is as good as absent.</summary>
    internal sealed record Document
    {
        private static readonly ClickHouseSettings s_defaults = new();

        public string? Url { get; set; }

        public string? Database { get; set; }

        public string? Table { get; set; }

        public string? User { get; set; }

        public string? Password { get; set; }

        public int BatchSize { get; set; } = s_defaults.BatchSize;

        public double RetrySeconds { get; set; } = s_defaults.RetryDelay.TotalSeconds;

        public double MaxRetrySeconds { get; set; } = s_defaults.MaxRetryDelay.TotalSeconds;

        public double TimeoutSeconds { get; set; } = s_defaults.Timeout.TotalSeconds;

        public double PollSeconds { get; set; } = s_defaults.PollInterval.TotalSeconds;

        /// <summary>Everything but the password.</summary>
        public override string ToString() => $"{ConfigJson.HideUserInfo(Url ?? "")} `{Database}`.`{Table}` as {User}";
    }
}
