using Orvo.Platform.Content;
using Orvo.Platform.Services;

namespace Orvo.Platform.Analytics;

/// <summary>
/// Where and how stored custom events are uploaded. Read from <c>content/config/analytics.json</c>:
/// <c>{"collectorUrl": "https://collector.example/events", "batchSize": 100, "retrySeconds": 1, "maxRetrySeconds": 300, "timeoutSeconds": 10}</c>;
/// every field is optional and an absent or empty <c>collectorUrl</c> means events stay local.
/// </summary>
public sealed class AnalyticsUploadSettings
{
    /// <summary>The collector that receives POSTed batches (http or https); null means no upload.</summary>
    public Uri? CollectorUrl { get; init; }

    /// <summary>Most events in one POST.</summary>
    public int BatchSize { get; init; } = 100;

    /// <summary>Wait after the first failed POST; it doubles with each further failure up to <see cref="MaxRetryDelay"/>.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>Time-out of one POST.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How often the uploader looks for unsent events when nothing new was written.</summary>
    public TimeSpan PollInterval { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Reads the settings file; a missing file means no upload. Bad content throws a <see cref="ContentException"/>.</summary>
    public static AnalyticsUploadSettings Load(string path)
    {
        if (SettingsJson.Read(path, ConfigJson.Context.AnalyticsUpload, Expected) is not { } file)
        {
            return new AnalyticsUploadSettings();
        }

        return new AnalyticsUploadSettings
        {
            CollectorUrl = ReadUrl(path, file.CollectorUrl),
            BatchSize = ConfigJson.Integer(path, "$.batchSize", file.BatchSize, 1, MaxBatchSize),
            RetryDelay = ConfigJson.Seconds(path, "$.retrySeconds", file.RetrySeconds),
            MaxRetryDelay = ConfigJson.Seconds(path, "$.maxRetrySeconds", file.MaxRetrySeconds),
            Timeout = ConfigJson.Seconds(path, "$.timeoutSeconds", file.TimeoutSeconds),
            PollInterval = ConfigJson.Seconds(path, "$.pollSeconds", file.PollSeconds),
        };
    }

    private const int MaxBatchSize = 10_000;

    private static string Expected(string field) => field switch
    {
        "$.collectorUrl" => "expected a string holding an http or https URL",
        "$.batchSize" => ConfigJson.ExpectedInteger(1, MaxBatchSize),
        _ => ConfigJson.ExpectedSeconds,
    };

    private static Uri? ReadUrl(string path, string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        if (!ConfigJson.TryHttpUrl(text, out var url))
        {
            throw new ContentException(path, "$.collectorUrl", $"expected an absolute http or https URL, got '{ConfigJson.HideUserInfo(text)}'");
        }

        return url;
    }

    /// <summary>The file as written; an absent field keeps its default, a null one is of the wrong kind.</summary>
    internal sealed record Document
    {
        private static readonly AnalyticsUploadSettings s_defaults = new();

        public string? CollectorUrl { get; set; }

        public int BatchSize { get; set; } = s_defaults.BatchSize;

        public double RetrySeconds { get; set; } = s_defaults.RetryDelay.TotalSeconds;

        public double MaxRetrySeconds { get; set; } = s_defaults.MaxRetryDelay.TotalSeconds;

        public double TimeoutSeconds { get; set; } = s_defaults.Timeout.TotalSeconds;

        public double PollSeconds { get; set; } = s_defaults.PollInterval.TotalSeconds;
    }
}
