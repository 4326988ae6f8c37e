/*
 * Blocks pointer hits while shown and passes a retry click on through OnRetry. WynConsent responds
 * by hiding the dialog and running the whole check again.
 */
using Orvo.Platform.Scenes;
using Orvo.Platform.UI;

namespace Wyn.Consent;

/// <summary>The error dialog with a retry button; nothing in the launch flow shows it.</summary>
public sealed class WynConsentErrorDialog : Component
{
    public UiAnimator? _mAnim;
    public CanvasGroup? _mCanvasGroup;

    public event EventHandler? OnRetry;

    public void Show()
    {
        SetBlocking(true);
        _mAnim?.SetTrigger("Show");
    }

    public void Hide()
    {
        SetBlocking(false);
        _mAnim?.SetTrigger("Hide");
    }

    public void OnClickRetry() => OnRetry?.Invoke(this, EventArgs.Empty);

    /// <summary>
    /// Until Show is called, the dialog must let clicks through to whatever lies behind it.
    /// </summary>
    protected override void OnCreate() => SetBlocking(false);

    private void SetBlocking(bool blocks)
    {
        if (_mCanvasGroup is not null)
        {
            _mCanvasGroup.BlocksRaycasts = blocks;
        }
    }
}
