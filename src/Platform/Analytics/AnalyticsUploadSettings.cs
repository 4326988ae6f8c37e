using System.Text.Json;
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
        if (ConfigJson.ReadObject(path) is not { } root)
        {
            return new AnalyticsUploadSettings();
        }

        var defaults = new AnalyticsUploadSettings();
        return new AnalyticsUploadSettings
        {
            CollectorUrl = ReadUrl(path, root),
            BatchSize = ConfigJson.Integer(path, root, "batchSize", defaults.BatchSize, 1, 10_000),
            RetryDelay = ConfigJson.Seconds(path, root, "retrySeconds", defaults.RetryDelay),
            MaxRetryDelay = ConfigJson.Seconds(path, root, "maxRetrySeconds", defaults.MaxRetryDelay),
            Timeout = ConfigJson.Seconds(path, root, "timeoutSeconds", defaults.Timeout),
            PollInterval = ConfigJson.Seconds(path, root, "pollSeconds", defaults.PollInterval),
        };
    }

    private static Uri? ReadUrl(string path, JsonElement root)
    {
        if (!root.TryGetProperty("collectorUrl", out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.String)
        {
            throw new ContentException(path, "$.collectorUrl", "expected a string holding an http or https URL");
        }

        var text = value.GetString()!;
        if (text.Length == 0)
        {
            return null;
        }

        if (!ConfigJson.TryHttpUrl(text, out var url))
        {
            throw new ContentException(path, "$.collectorUrl", $"expected an absolute http or https URL, got '{ConfigJson.HideUserInfo(text)}'");
        }

        return url;
    }
}
