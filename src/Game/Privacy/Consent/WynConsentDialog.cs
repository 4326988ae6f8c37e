/*
 * Shows the consent message and reports one answer. Setup fills the texts before Show starts the
 * animation, and clicks count only once DidShow_FrameEvent has run. Choose then records the answer
 * and calls Hide, which raises OnConsent; WynConsent listens to it, stores the choice and loads
 * the next scene.
 */
using Orvo.Platform.Scenes;
using Orvo.Platform.UI;

namespace Wyn.Consent;

/// <summary>The consent dialog: the service's message, the developer line with its links, agree and disagree.</summary>
public sealed class WynConsentDialog : Component
{
    public Label? _mMessageText;
    public Label? _mDeveloperText;
    public ObjectTemplate? _mTemplateThirdPartyTextObj;
    public ObjectTemplate? _mTemplateThirdPartySpaceObj;
    public SceneObject? _mScrollContentsObj;
    private UiAnimator? _mAnim;
    private bool _mUserInteractionEnabled;
    private bool _mIsConsent;

    public event EventHandler<WynConsentDialogEventArgs>? OnConsent;

    internal bool UserInteractionEnabled => _mUserInteractionEnabled;

    public void Setup(kDeveloper developerType, string text)
    {
        var name = WynConsentDefine.GetDeveloperName(developerType);
        if (_mMessageText is not null)
        {
            _mMessageText.Text = text.Replace("%D_NAME%", name, StringComparison.Ordinal);
        }

        if (_mDeveloperText is not null)
        {
            // The label's own text is the template and is overwritten. A second Setup finds no
            // placeholders left and keeps the first developer's name and links.
            _mDeveloperText.Text = _mDeveloperText.Text
                .Replace("%D_NAME%", name, StringComparison.Ordinal)
                .Replace("%P_LINK%", WynConsentDefine.GetPrivacyUrl(developerType), StringComparison.Ordinal)
                .Replace("%T_LINK%", WynConsentDefine.GetTermsUrl(developerType), StringComparison.Ordinal);
        }

        if (_mScrollContentsObj?.GetComponent<RectTransform>() is { } contents)
        {
            // Runs after both texts are in place, so the scroll contents are laid out for the new
            // text rather than the old.
            Engine.Ui.RebuildLayout(contents);
        }
    }

    public void Show() => Anim()?.SetTrigger("Show");

    /// <summary>
    /// Starts no animation: it only raises the event with the recorded answer. Called before any
    /// choice, it reports false, which WynConsent stores as an opt-out.
    /// </summary>
    public void Hide() => OnConsent?.Invoke(this, new WynConsentDialogEventArgs { IsConsent = _mIsConsent });

    public void OnClickAgree() => Choose(true);

    public void OnClickDisagree() => Choose(false);

    public void DidShow_FrameEvent() => _mUserInteractionEnabled = true;

    public void DidHide_FrameEvent()
    {
    }

    protected override void OnStart() => _mAnim = GetComponent<UiAnimator>();

    private void Choose(bool consent)
    {
        if (!_mUserInteractionEnabled)
        {
            return;
        }

        // Closed before the event is raised, so a second click cannot store another answer or load
        // the scene again.
        _mUserInteractionEnabled = false;
        _mIsConsent = consent;
        Hide();
    }

    // Show may come before this dialog's first frame (the check can answer at once), so the lookup is repeated then.
    private UiAnimator? Anim() => _mAnim ??= GetComponent<UiAnimator>();
}
