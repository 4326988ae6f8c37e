/*
 * Carries a dialog's yes or no answer to its listeners.
 */
namespace Wyn.Att;

public sealed class WynAttDialogEventArgs : EventArgs
{
    public bool IsConsent { get; set; }
}
