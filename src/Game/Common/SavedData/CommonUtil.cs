/*
 * Remembers one-time events as preferences entries, where a missing entry means the event has not
 * happened yet. IsFirstLaunch and DownloadVersion write their entry during the first query, while
 * the per-stage checks only read and change their answer once the matching Finish method has run.
 * Play and clear are tracked separately for each stage number.
 */
using System.Globalization;
using Orvo.Platform;

namespace KestLib.Utility;

/// <summary>First-launch, first-play, first-clear and download-version flags in the preferences store.</summary>
public static class CommonUtil
{
    private const string FirstLaunchKey = "IsFirstLaunch";
    private const string FirstPlayPrefix = "IsFirstPlay";
    private const string FirstClearPrefix = "IsFirstClear";
    private const string DownloadVersionKey = "DownloadVersion";

    /// <summary>
    /// Asking uses up the answer: the first call stores 1 and returns true, so a second call
    /// returns false even within the same run.
    /// </summary>
    public static bool IsFirstLaunch()
    {
        var prefs = Engine.Current.Prefs;
        if (prefs.GetInt(FirstLaunchKey, 0) != 0)
        {
            return false;
        }

        prefs.SetInt(FirstLaunchKey, 1);
        return true;
    }

    public static bool IsFirstPlay(int stageNum) => Engine.Current.Prefs.GetInt(FirstPlayPrefix + Number(stageNum), 0) == 0;

    public static void FinishFirstPlay(int stageNum) => Engine.Current.Prefs.SetInt(FirstPlayPrefix + Number(stageNum), 1);

    public static bool IsFirstClear(int stageNum) => Engine.Current.Prefs.GetInt(FirstClearPrefix + Number(stageNum), 0) == 0;

    public static void FinishFirstClear(int stageNum) => Engine.Current.Prefs.SetInt(FirstClearPrefix + Number(stageNum), 1);

    /// <summary>The app version in which this was first called; it stays fixed across later updates.</summary>
    public static string DownloadVersion()
    {
        var prefs = Engine.Current.Prefs;
        var stored = prefs.GetString(DownloadVersionKey, "");
        if (stored.Length != 0)
        {
            return stored;
        }

        var version = Engine.Current.App.Version;
        prefs.SetString(DownloadVersionKey, version);
        return version;
    }

    /// <summary>
    /// Invariant formatting keeps a stage's key the same under any device culture; stage 3 gives
    /// "IsFirstPlay3".
    /// </summary>
    private static string Number(int stageNum) => stageNum.ToString(CultureInfo.InvariantCulture);
}
