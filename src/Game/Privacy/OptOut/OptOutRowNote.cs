using Orvo.Platform.Scenes;
using Orvo.Platform.UI;
using Wyn.Consent;

/// <summary>
/// Explains the data-collection row of the settings panel while its switch is hidden (the consent question has not
/// been answered on this device): either this build asks no consent service, so there is nothing to switch, or
/// the switch appears once the question at launch has been answered. Shown only while the switch is hidden.
/// </summary>
public sealed class OptOutRowNote : Component
{
    public kDeveloper developerType;

    public string noServiceText = "Nothing to switch: this build asks no consent service, and what the game records stays on this device.";

    public string notAnsweredText = "This switch appears once you have answered the privacy question at launch.";

    public string noServiceTextJp = "切り替える項目はありません：このビルドは同意サービスに接続せず、記録はこの端末内に保存されます。";

    public string notAnsweredTextJp = "起動時のプライバシーの確認に答えると、ここで切り替えられます。";

    protected override void OnStart()
    {
        var answered = WynConsentPlayerPref.AlreadyShowConsent();
        Owner.SetActive(!answered);
        if (answered || GetComponent<Label>() is not { } label)
        {
            return;
        }

        var noService = WynConsentDefine.GetApiUrl(developerType, false).Length == 0;
        var japanese = Engine.App.IsJapanese;
        label.Text = noService ? (japanese ? noServiceTextJp : noServiceText) : (japanese ? notAnsweredTextJp : notAnsweredText);
    }
}
