/*
 * Stores one integer per kind of event in the device preferences, each under its own key, and
 * saves after every increment.
 */
using Orvo.Platform;
using static Wyn.Core.ConversionValue.WynCVDefine;

namespace Wyn.Core.ConversionValue;

/// <summary>The persistent counters behind the conversion value.</summary>
public static class WynCVCounter
{
    /// <summary>
    /// The key contains the enum member's name, so DispayBanner gives
    /// "wyncorewyncvcalculatordispaybannercount". Renaming a member loses its stored count.
    /// </summary>
    public static string GetValueCountPrefsKey(kValueType valueType) =>
        "wyncorewyncvcalculator" + valueType.ToString().ToLowerInvariant() + "count";

    public static int GetValueCount(kValueType valueType) => Engine.Current.Prefs.GetInt(GetValueCountPrefsKey(valueType));

    public static void IncrementValueCount(kValueType valueType)
    {
        var prefs = Engine.Current.Prefs;
        prefs.SetInt(GetValueCountPrefsKey(valueType), GetValueCount(valueType) + 1);
        prefs.Save();
    }
}
