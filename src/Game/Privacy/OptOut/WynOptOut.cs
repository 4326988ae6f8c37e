/*
 * Keeps the player's opt-out as a saved integer and passes it to the attribution, game-analytics
 * and social SDKs through WynKit.Sdks. SetNeedOptOut stores a new choice and then applies it,
 * while DoOptInOrOut applies the stored choice without changing it. Both end in DoOptOut or
 * DoOptIn, which call the SDKs one after another and leave the saved flag alone. The social calls
 * do something only once that SDK is initialized, and FacebookOptInOrOut can apply the stored
 * choice to it alone.
 */
using Orvo.Platform;

namespace Wyn.OptOut;

/// <summary>The player's data-collection opt-out: a saved flag, and the switch of every outside SDK to match it.</summary>
public static class WynOptOut
{
    private static readonly string[] s_limitedDataUse = ["LDU"];

    /// <summary>
    /// Exactly 1 means opted out; any other stored number reads as opted in.
    /// </summary>
    public static bool NeedOptOut() => Engine.Current.Prefs.GetInt(WynOptOutPlayerPrefKeys.IsOptOut) == 1;

    public static void SetNeedOptOut(bool flg)
    {
        var prefs = Engine.Current.Prefs;
        prefs.SetInt(WynOptOutPlayerPrefKeys.IsOptOut, flg ? 1 : 0);
        // The choice is saved before the SDKs are called, so if one of those calls throws, as
        // WynKit.Sdks does before the engine has started, the stored flag still holds it and
        // DoOptInOrOut can apply it later.
        prefs.Save();
        if (flg)
        {
            DoOptOut();
        }
        else
        {
            DoOptIn();
        }
    }

    public static void DoOptInOrOut()
    {
        if (NeedOptOut())
        {
            DoOptOut();
        }
        else
        {
            DoOptIn();
        }
    }

    public static void FacebookOptInOrOut()
    {
        if (NeedOptOut())
        {
            FacebookOptOut();
        }
        else
        {
            FacebookOptIn();
        }
    }

    public static void DoOptOut()
    {
        Log("### WynOptOut : DoOptOut");
        TenjinOptOut();
        GameAnalyticsOptOut();
        FacebookOptOut();
        Log("### WynOptOut : Done OptOut");
    }

    public static void DoOptIn()
    {
        Log("### WynOptOut : DoOptIn");
        TenjinOptIn();
        GameAnalyticsOptIn();
        FacebookOptIn();
        Log("### WynOptOut : Done OptIn");
    }

    public static void TenjinOptIn()
    {
        Log("### WynOptOut : TenjinOptIn");
        // The key is "" when none is configured; WynServiceSdks then skips the call and logs a
        // warning instead of failing.
        WynKit.Sdks.AttributionOptIn(WynKit.AttributionApiKey);
    }

    public static void TenjinOptOut()
    {
        Log("### WynOptOut : TenjinOptOut");
        WynKit.Sdks.AttributionOptOut(WynKit.AttributionApiKey);
    }

    public static void GameAnalyticsOptIn()
    {
        Log("### WynOptOut : GameAnalyticeOptIn");
        WynKit.Sdks.GameAnalyticsSetEventSubmission(true);
    }

    public static void GameAnalyticsOptOut()
    {
        Log("### WynOptOut : GameAnalyticsOptOut");
        WynKit.Sdks.GameAnalyticsSetEventSubmission(false);
    }

    public static void FacebookOptIn()
    {
        Log("### WynOptOut : FacebookOptIn");
        // Until the social SDK is initialized the choice is neither sent nor queued here; it
        // reaches the SDK only through a later call, such as FacebookOptInOrOut.
        if (WynKit.Sdks.SocialIsInitialized)
        {
            WynKit.Sdks.SocialSetDataProcessingOptions(s_limitedDataUse, 1, 1000);
            WynKit.Sdks.SocialSetAutoLogAppEvents(true);
        }
    }

    public static void FacebookOptOut()
    {
        Log("### WynOptOut : FacebookOptOut");
        if (WynKit.Sdks.SocialIsInitialized)
        {
            WynKit.Sdks.SocialSetDataProcessingOptions([]);
            WynKit.Sdks.SocialSetAutoLogAppEvents(false);
        }
    }

    public static void MaxOptIn()
    {
    }

    public static void MaxOptOut()
    {
    }

    public static void IronSourceOptIn()
    {
    }

    public static void IronSourceOptOut()
    {
    }

    public static void AdMobOptIn()
    {
    }

    public static void AdMobOptOut()
    {
    }

    public static void FirebaseOptIn()
    {
    }

    public static void FirebaseOptOut()
    {
    }

    public static void EngineAnalyticsOptIn()
    {
    }

    public static void EngineAnalyticsOptOut()
    {
    }

    public static void AdjustOptIn()
    {
    }

    public static void AdjustOptOut()
    {
    }

    private static void Log(string line) => Engine.Current.Log.Info(line);
}
