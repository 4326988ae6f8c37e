/*
 * Keeps one integer in the device preferences. WynAttManager adds one for each RequestIfNeed call
 * it counts and compares the total with its required number of calls.
 */
using Orvo.Platform;

namespace Wyn.Att;

/// <summary>How many times a tracking request has been counted on this device.</summary>
public static class WynAttPlayerPref
{
    public static int NumberOfCalledRequest() => Engine.Current.Prefs.GetInt(WynAttPlayerPrefKeys.NumberOfCalledRequest);

    public static int IncrementNumberOfCalledRequest()
    {
        var n = NumberOfCalledRequest() + 1;
        var prefs = Engine.Current.Prefs;
        prefs.SetInt(WynAttPlayerPrefKeys.NumberOfCalledRequest, n);
        // Saved at once, so the count is written before the caller acts on it.
        prefs.Save();
        return n;
    }

    public static void ResetNumberOfCalledRequest()
    {
        var prefs = Engine.Current.Prefs;
        prefs.SetInt(WynAttPlayerPrefKeys.NumberOfCalledRequest, 0);
        prefs.Save();
    }
}
