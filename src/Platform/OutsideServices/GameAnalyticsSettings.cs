using System.Text.Json;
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
        if (ConfigJson.ReadObject(path) is not { } root)
        {
            return new GameAnalyticsSettings([]);
        }

        if (!root.TryGetProperty("platforms", out var list))
        {
            return new GameAnalyticsSettings([]);
        }

        if (list.ValueKind != JsonValueKind.Array)
        {
            throw new ContentException(path, "$.platforms", "expected an array of {\"platform\", \"gameKey\"} objects");
        }

        var platforms = new List<GameAnalyticsPlatformKey>();
        var i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var at = $"$.platforms[{i}]";
            if (entry.ValueKind != JsonValueKind.Object)
            {
                throw new ContentException(path, at, "expected an object with \"platform\" and \"gameKey\"");
            }

            var platform = ConfigJson.OptionalString(path, entry, "platform", at + ".platform") ?? throw new ContentException(path, at + ".platform", "expected a string");
            var key = ConfigJson.OptionalString(path, entry, "gameKey", at + ".gameKey") ?? throw new ContentException(path, at + ".gameKey", "expected a string");
            platforms.Add(new GameAnalyticsPlatformKey(platform, key));
            i++;
        }

        return new GameAnalyticsSettings(platforms);
    }
}
