using Orvo.Platform.OutsideServices;
using Orvo.Platform.Storage;

namespace KestLib.Manager;

/// <summary>
/// Pins the game-analytics game key on the device: the first key seen is stored under "canUseGA", and from then on
/// the gate opens only while the configured key equals the stored one.
/// </summary>
internal static class GameAnalyticsGate
{
    public const string PrefsKey = "canUseGA";

    public static bool CanUseGA(IGameAnalyticsSdk sdk, Preferences prefs)
    {
        var platforms = sdk.Settings.Platforms;
        if (platforms.Count == 0)
        {
            throw new InvalidOperationException("content/config/gameanalytics.json: $.platforms[0].gameKey: expected the game key of the first platform; the game-analytics settings list no platform");
        }

        var key = platforms[0].GameKey;
        var stored = prefs.GetString(PrefsKey, "");
        if (stored.Length != 0 && !string.Equals(stored, key, StringComparison.Ordinal))
        {
            return false;
        }

        prefs.SetString(PrefsKey, key);
        return true;
    }
}
