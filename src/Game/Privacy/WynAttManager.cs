using Orvo.Platform.Scenes;

namespace Wyn.Att;

/// <summary>
/// Asks the player for tracking permission, optionally after an in-game explanation dialog. On a platform without
/// tracking authorization the decision operations answer that no request is needed.
/// </summary>
public sealed class WynAttManager : SingletonComponent<WynAttManager>
{
    public int _NumberOfCallsRequired;
    public ObjectTemplate? _TemplateDialog;
    public bool _mUseOriginalDialog = true;

    public delegate void Delegate(WynAttResult result);

    public bool IsNeedRequest() => !Engine.Tracking.IsAvailable && WynKit.IsEditor;

    public void SetNumberOfCalls(int count) => _NumberOfCallsRequired = count;

    public void SetUseOriginalDialog(bool use) => _mUseOriginalDialog = use;

    /// <summary>False here: no platform this game runs on has the system prompt, so nothing is shown.</summary>
    public bool RequestForce(Transform parent, string dialogText, Delegate? callback) => false;

    /// <summary>False here, as <see cref="RequestForce"/>.</summary>
    public bool RequestIfNeed(Transform parent, string dialogText, Delegate? callback) => false;

    public void DirectRequestToNativeDialog(Delegate? callback) => RequestAtt(callback);

    public void ShowDialog(Transform parent, string dialogText, Delegate? callback)
    {
        if (!_mUseOriginalDialog)
        {
            RequestAtt(callback);
            return;
        }

        var dialogObject = parent.Owner.Scene.Instantiate(_TemplateDialog!, parent);
        var dialog = dialogObject.GetComponent<WynAttAbstractDialog>()!;
        dialog.Setup(dialogText);
        dialog.OnSelected += (_, e) =>
        {
            if (e.IsConsent)
            {
                RequestAtt(callback);
            }
            else
            {
                callback?.Invoke(new WynAttResult(false, false));
            }
        };
        dialog.Show();
    }

    public void RequestAtt(Delegate? callback) =>
        WynAtt.Request(status => callback?.Invoke(new WynAttResult(true, status == WynAtt.kStatus.Authorized)));
}
