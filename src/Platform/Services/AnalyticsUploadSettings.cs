using System.Text.Json;
using Orvo.Platform.Content;

namespace Orvo.Platform.Services;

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
        if (!File.Exists(path))
        {
            return new AnalyticsUploadSettings();
        }

        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            root = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new ContentException(path, "$", $"expected a JSON object ({e.Message})", e);
        }

        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException(path, "$", "expected a JSON object");
        }

        var defaults = new AnalyticsUploadSettings();
        return new AnalyticsUploadSettings
        {
            CollectorUrl = ReadUrl(path, root),
            BatchSize = ReadInt(path, root, "batchSize", defaults.BatchSize, 1, 10_000),
            RetryDelay = ReadSeconds(path, root, "retrySeconds", defaults.RetryDelay),
            MaxRetryDelay = ReadSeconds(path, root, "maxRetrySeconds", defaults.MaxRetryDelay),
            Timeout = ReadSeconds(path, root, "timeoutSeconds", defaults.Timeout),
            PollInterval = ReadSeconds(path, root, "pollSeconds", defaults.PollInterval),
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

        if (!Uri.TryCreate(text, UriKind.Absolute, out var url) || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps))
        {
            throw new ContentException(path, "$.collectorUrl", $"expected an absolute http or https URL, got '{text}'");
        }

        return url;
    }

    private static int ReadInt(string path, JsonElement root, string name, int fallback, int min, int max)
    {
        if (!root.TryGetProperty(name, out var value))
        {
            return fallback;
        }

        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var n) || n < min || n > max)
        {
            throw new ContentException(path, "$." + name, $"expected an integer from {min} to {max}");
        }

        return n;
    }

    private static TimeSpan ReadSeconds(string path, JsonElement root, string name, TimeSpan fallback)
    {
        if (!root.TryGetProperty(name, out var value))
        {
            return fallback;
        }

        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var s) || !double.IsFinite(s) || s <= 0 || s > 86_400)
        {
            throw new ContentException(path, "$." + name, "expected a number of seconds greater than 0 and at most 86400");
        }

        return TimeSpan.FromSeconds(s);
    }
}
