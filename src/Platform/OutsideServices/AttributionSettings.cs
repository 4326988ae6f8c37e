using Orvo.Platform.Content;
using Orvo.Platform.Services;

namespace Orvo.Platform.OutsideServices;

/// <summary>
/// The attribution service's API key for this app: 32 upper-case Latin letters and digits. It is a setting, never
/// part of the code: the environment variable <see cref="EnvironmentVariable"/> wins over
/// <c>content/config/attribution.json</c> (<c>{"apiKey": "…"}</c>). The key is never logged; use
/// <see cref="MaskedApiKey"/> in messages.
/// </summary>
public sealed class AttributionSettings
{
    /// <summary>The environment variable that overrides the settings file.</summary>
    public const string EnvironmentVariable = "ORVO_ATTRIBUTION_API_KEY";

    public const int ApiKeyLength = 32;

    public AttributionSettings(string? apiKey)
    {
        if (apiKey is not null && !IsWellFormed(apiKey))
        {
            throw new ArgumentException($"an attribution API key is {ApiKeyLength} upper-case Latin letters and digits", nameof(apiKey));
        }

        ApiKey = apiKey;
    }

    /// <summary>The key; null when none is configured.</summary>
    public string? ApiKey { get; }

    /// <summary>The key with all but its first four characters hidden, safe for the log.</summary>
    public string MaskedApiKey => Mask(ApiKey);

    /// <summary>
    /// Reads the key from <paramref name="environment"/> (the process environment when null) or from the file at
    /// <paramref name="path"/>; neither gives no key. A malformed key throws a <see cref="ContentException"/>
    /// naming where it came from, without the key itself.
    /// </summary>
    public static AttributionSettings Load(string path, Func<string, string?>? environment = null)
    {
        var fromEnvironment = (environment ?? Environment.GetEnvironmentVariable)(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            return IsWellFormed(fromEnvironment)
                ? new AttributionSettings(fromEnvironment)
                : throw new ContentException("environment variable " + EnvironmentVariable, "$", $"expected {ApiKeyLength} upper-case Latin letters and digits ({fromEnvironment.Length} characters given)");
        }

        var key = SettingsJson.Read(path, ConfigJson.Context.Attribution, _ => "expected a string")?.ApiKey;
        if (string.IsNullOrEmpty(key))
        {
            return new AttributionSettings(null);
        }

        return IsWellFormed(key)
            ? new AttributionSettings(key)
            : throw new ContentException(path, "$.apiKey", $"expected {ApiKeyLength} upper-case Latin letters and digits ({key.Length} characters given)");
    }

    /// <summary>A key shortened to its first four characters for the log.</summary>
    public static string Mask(string? key) => key switch
    {
        null or "" => "(none)",
        { Length: <= 4 } => new string('*', key.Length),
        _ => string.Concat(key.AsSpan(0, 4), new string('*', key.Length - 4)),
    };

    private static bool IsWellFormed(string key) => key.Length == ApiKeyLength && key.All(c => c is (>= 'A' and <= 'Z') or (>= '0' and <= '9'));

    /// <summary>The file as written.</summary>
    internal sealed record Document
    {
        public string? ApiKey { get; set; }

        /// <summary>The key stays out of every message.</summary>
        public override string ToString() => $"attribution settings, key {Mask(ApiKey)}";
    }
}
