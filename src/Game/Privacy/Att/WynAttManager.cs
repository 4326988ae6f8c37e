using Orvo.Platform.Scenes;

namespace Wyn.Att;

/// <summary>
/// Asks the player for tracking permission, optionally after an in-game explanation dialog. On a platform without
/// tracking authorization the decision operations answer that no request is needed. With the service, a request is
/// due while the OS has the prompt (14.5 on), the player has not decided yet, and the counted calls have reached
/// <see cref="_NumberOfCallsRequired"/>.
/// </summary>
public sealed class WynAttManager : SingletonComponent<WynAttManager>
{
    public int _NumberOfCallsRequired;
    public ObjectTemplate? _TemplateDialog;
    public bool _mUseOriginalDialog = true;

    public delegate void Delegate(WynAttResult result);

    public bool IsNeedRequest() =>
        Engine.Tracking.IsAvailable
            ? CanPrompt() && WynAttPlayerPref.NumberOfCalledRequest() >= _NumberOfCallsRequired
            : WynKit.IsEditor;

    public void SetNumberOfCalls(int count) => _NumberOfCallsRequired = count;

    public void SetUseOriginalDialog(bool use) => _mUseOriginalDialog = use;

    /// <summary>
    /// Starts a request whatever the call count: true when the player can still be asked, and then the callback
    /// receives exactly one result. Without the service, or once the player has decided, false and no callback.
    /// </summary>
    public bool RequestForce(Transform parent, string dialogText, Delegate? callback)
    {
        if (!Engine.Tracking.IsAvailable || !CanPrompt())
        {
            return false;
        }

        ShowDialog(parent, dialogText, callback);
        return true;
    }

    /// <summary>
    /// Counts this call, then starts a request when one is due (<see cref="IsNeedRequest"/>); returns whether it
    /// did, and then the callback receives exactly one result. Without the service: false, nothing counted.
    /// </summary>
    public bool RequestIfNeed(Transform parent, string dialogText, Delegate? callback)
    {
        if (!Engine.Tracking.IsAvailable)
        {
            return false;
        }

        WynAttPlayerPref.IncrementNumberOfCalledRequest();
        if (!IsNeedRequest())
        {
            return false;
        }

        ShowDialog(parent, dialogText, callback);
        return true;
    }

    public void DirectRequestToNativeDialog(Delegate? callback) => RequestAtt(callback);

    public void ShowDialog(Transform parent, string dialogText, Delegate? callback)
    {
        if (!_mUseOriginalDialog)
        {
            RequestAtt(callback);
            return;
        }

        if (_TemplateDialog is null)
        {
            Engine.Log.Warning($"WynAttManager on '{Name}': no _TemplateDialog is set, so the system is asked without an explanation dialog");
            RequestAtt(callback);
            return;
        }

        var dialogObject = parent.Owner.Scene.Instantiate(_TemplateDialog, parent);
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

    // The system shows its prompt only from OS 14.5 on, and only until the player has decided.
    private static bool CanPrompt() => WynAtt.IsIOSVersionMoreThan_14_5() && WynAtt.GetStatus() == WynAtt.kStatus.NotDetermined;
}
