/*
 * Carries the player's answer from WynConsentDialog to OnConsent listeners.
 */
namespace Wyn.Consent;

public sealed class WynConsentDialogEventArgs : EventArgs
{
    public bool IsConsent { get; set; }
}
