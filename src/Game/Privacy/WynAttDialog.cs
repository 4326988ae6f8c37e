/*
 * Fills the dialog's labels, plays its show and hide animations and turns one click into one
 * answer. The caller runs Setup and then Show; clicks are ignored until DidShow_FrameEvent opens
 * the gate. The first accepted click closes it again, reports through OnAgree or OnDisagree and
 * starts hiding, and DidHide_FrameEvent finally destroys the object.
 */
namespace Wyn.Att;

/// <summary>The kit's explanation dialog: title, body and two buttons, in Japanese or English.</summary>
public sealed class WynAttDialog : WynAttAbstractDialog
{
    public IWynText? _mTextTitle;
    public IWynText? _mText;
    public IWynText? _mTextAgree;
    public IWynText? _mTextDisagree;
    public string TextTitleEn = "Let's optimize your ad.";
    public string TextAgreeEn = "Allowed";
    public string TextDisagreeEn = "No";
    public string TextTitleJp = "広告を最適化する";
    public string TextAgreeJp = "許可する";
    public string TextDisagreeJp = "いいえ";
    private IWynAnimator? __mAnim;
    private bool _mUserInteractionEnabled;

    public override void Setup(string text)
    {
        // A backslash followed by the letter n, typed as two characters in the text, becomes a
        // real line break.
        Set(_mText, text.Replace("\\n", "\n", StringComparison.Ordinal));
        var japanese = Engine.App.IsJapanese;
        Set(_mTextTitle, japanese ? TextTitleJp : TextTitleEn);
        Set(_mTextAgree, japanese ? TextAgreeJp : TextAgreeEn);
        Set(_mTextDisagree, japanese ? TextDisagreeJp : TextDisagreeEn);
    }

    public override void Show() => Anim()?.SetTrigger("Show");

    public void Hide() => Anim()?.SetTrigger("Hide");

    public void OnClickAgree()
    {
        if (!_mUserInteractionEnabled)
        {
            return;
        }

        // Cleared before the answer is reported, so a further click, even one arriving while
        // handlers run, cannot answer twice.
        _mUserInteractionEnabled = false;
        OnAgree();
        Hide();
    }

    public void OnClickDisagree()
    {
        if (!_mUserInteractionEnabled)
        {
            return;
        }

        _mUserInteractionEnabled = false;
        OnDisagree();
        Hide();
    }

    public void DidShow_FrameEvent() => _mUserInteractionEnabled = true;

    public void DidHide_FrameEvent() => Owner.Destroy();

    private static void Set(IWynText? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    /// <summary>
    /// The animator is looked up on first use and kept; while none is found, the triggers are
    /// skipped and the next call looks again.
    /// </summary>
    private IWynAnimator? Anim() => __mAnim ??= GetComponent<IWynAnimator>();
}
