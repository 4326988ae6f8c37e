using Orvo.Platform.Content;
using Orvo.Platform.Services;

namespace Orvo.Platform.OutsideServices;

/// <summary>
/// The game-analytics SDK's settings: game keys per platform, in order. Read from
/// <c>content/config/gameanalytics.json</c>: <c>{"platforms": [{"platform": "iOS", "gameKey": "…"}]}</c>.
/// </summary>
public sealed class GameAnalyticsSettings(IReadOnlyList<GameAnalyticsPlatformKey> platforms)
{
    public IReadOnlyList<GameAnalyticsPlatformKey> Platforms { get; } = platforms;

    /// <summary>Reads the settings; a missing file gives no platforms. Bad content throws a <see cref="ContentException"/>.</summary>
    public static GameAnalyticsSettings Load(string path)
    {
        if (SettingsJson.Read(path, ConfigJson.Context.GameAnalytics, Expected) is not { } file)
        {
            return new GameAnalyticsSettings([]);
        }

        var entries = file.Platforms ?? throw new ContentException(path, "$.platforms", Expected("$.platforms"));
        var platforms = new List<GameAnalyticsPlatformKey>();
        for (var i = 0; i < entries.Count; i++)
        {
            var at = $"$.platforms[{i}]";
            var entry = entries[i] ?? throw new ContentException(path, at, Expected("$.platforms[]"));
            var platform = entry.Platform ?? throw new ContentException(path, at + ".platform", "expected a string");
            var key = entry.GameKey ?? throw new ContentException(path, at + ".gameKey", "expected a string");
            platforms.Add(new GameAnalyticsPlatformKey(platform, key));
        }

        return new GameAnalyticsSettings(platforms);
    }

    private static string Expected(string field) => field switch
    {
        "$.platforms" => "expected an array of {\"platform\", \"gameKey\"} objects",
        "$.platforms[]" => "expected an object with \"platform\" and \"gameKey\"",
        _ => "expected a string",
    };

    /// <summary>The file as written; no <c>platforms</c> at all means none.</summary>
    internal sealed record Document
    {
        public IReadOnlyList<PlatformEntry?>? Platforms { get; set; } = [];
    }

    /// <summary>One platform's entry as written.</summary>
    internal sealed record PlatformEntry
    {
        public string? Platform { get; set; }

        public string? GameKey { get; set; }
    }
}
