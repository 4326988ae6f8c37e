/*
 * Asks the player for a yes or no before the system's tracking prompt. Setup fills the labels and
 * Show starts the animation, but clicks are ignored until DidShow_FrameEvent has run. The first
 * accepted click ends input, reports the answer through the base class and triggers the hide
 * animation; DidHide_FrameEvent then destroys the owner object.
 */
using Orvo.Platform.UI;

namespace Wyn.Att;

/// <summary>The kit's explanation dialog: title, body and two buttons, in Japanese or English.</summary>
public sealed class WynAttDialog : WynAttAbstractDialog
{
    public Label? _mTextTitle;
    public Label? _mText;
    public Label? _mTextAgree;
    public Label? _mTextDisagree;
    public string TextTitleEn = "Let's optimize your ad.";
    public string TextAgreeEn = "Allowed";
    public string TextDisagreeEn = "No";
    public string TextTitleJp = "広告を最適化する";
    public string TextAgreeJp = "許可する";
    public string TextDisagreeJp = "いいえ";
    private UiAnimator? __mAnim;
    private bool _mUserInteractionEnabled;

    public override void Setup(string text)
    {
        // Text may spell a line break as a backslash followed by n, two characters; they become
        // one real line break here.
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

        // Input closes before the answer is reported, so a second click while the dialog is hiding
        // cannot report another answer.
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

    private static void Set(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    private UiAnimator? Anim() => __mAnim ??= GetComponent<UiAnimator>();
}
