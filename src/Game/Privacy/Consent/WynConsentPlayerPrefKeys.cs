/*
 * Names the stored answered flag; renaming the value makes players answer again.
 */
namespace Wyn.Consent;

public static class WynConsentPlayerPrefKeys
{
    public static string IsConsent = "wynisconsent";
}
