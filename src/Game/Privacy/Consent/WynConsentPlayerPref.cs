using Orvo.Platform;

namespace Wyn.Consent;

/// <summary>Whether the consent dialog has been shown and answered on this device.</summary>
public static class WynConsentPlayerPref
{
    public static bool AlreadyShowConsent() => Engine.Current.Prefs.GetInt(WynConsentPlayerPrefKeys.IsConsent) == 1;

    public static void DidShowConsent()
    {
        var prefs = Engine.Current.Prefs;
        prefs.SetInt(WynConsentPlayerPrefKeys.IsConsent, 1);
        prefs.Save();
    }
}
