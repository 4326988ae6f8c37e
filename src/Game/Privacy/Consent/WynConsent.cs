/*
 * Decides at launch whether the player must answer a consent dialog before the game loads. With a
 * stored answer OnStart goes straight to NextScene; otherwise Request starts the Send routine,
 * whose text goes to OnSuccess. A missing URL, a failed request, an unreadable answer or an empty
 * message leads to NextScene with nothing stored, so a later launch asks again. When the dialog is
 * shown, the scene loads only after the player's answer. DoOptInOrOut is separate: it is static
 * and works from stored choices alone.
 */
using System.Collections;
using Orvo.Platform;
using Orvo.Platform.Net;
using Orvo.Platform.Scenes;
using Wyn.OptOut;

namespace Wyn.Consent;

/// <summary>
/// The launch scene's consent check: asks the developer's consent service whether the player's region needs consent,
/// shows the consent dialog when it does, stores the answer and loads the game's first scene.
/// </summary>
public sealed class WynConsent : Component
{
    public kDeveloper DeveloperType;
    public string LaunchSceneName = "";
    private WynConsentDialog? _mConsentDialog;
    private WynConsentErrorDialog? _mErrorDialog;
    private kProgressStatus _mStatus = kProgressStatus.None;

    public enum kProgressStatus
    {
        None = 0,
        CheckingNeedConsent = 1,
        DisplayedDialog = 2,
        End = 3,
    }

    public kProgressStatus Status => _mStatus;

    public static bool AlreadyShowConsent() => WynConsentPlayerPref.AlreadyShowConsent();

    /// <summary>The start-up step: re-applies the stored choice to the SDKs once per app start.</summary>
    public static void DoOptInOrOut()
    {
        var log = Engine.Current.Log;
        log.Info("### WynConsent DoOptInOrOut (start-up)");
        if (AlreadyShowConsent())
        {
            log.Info("### WynConsent 起動時 DoOptInOrOut");
            WynOptOut.DoOptInOrOut();
            return;
        }

        log.Info("### WynConsent 同意前なので処理なし");
        // An opt-out can exist before the dialog was ever answered, for example from a deep link
        // with optout=1. Only that direction is applied here; opting in waits for an answer.
        if (WynOptOut.NeedOptOut())
        {
            log.Info("ただし、設定画面からオプトアウトしてる可能性もあるので、オプトアウト状態だったらオプトアウトだけさせる");
            WynOptOut.DoOptOut();
        }
    }

    public void Request()
    {
        _mStatus = kProgressStatus.CheckingNeedConsent;
        var url = WynConsentDefine.GetApiUrl(DeveloperType, false);
        if (url.Length == 0)
        {
            Engine.Log.Info($"### WynConsent: no consent service is configured for developer {(int)DeveloperType}; skipping the check");
            NextScene();
            return;
        }

        // NextScene doubles as the failure callback, so a network error lets the player into the
        // game.
        StartRoutine(Send(url, OnSuccess, NextScene));
    }

    public void NextScene()
    {
        _mStatus = kProgressStatus.End;
        Engine.Scenes.Load(LaunchSceneName);
    }

    public void ShowDialog(ResponseData response)
    {
        _mStatus = kProgressStatus.DisplayedDialog;
        // Relies on the caller having checked both values: OnSuccess gets here only with a dialog
        // present and after NeedConsent has ruled out a null message. Another caller must do the
        // same.
        _mConsentDialog!.Setup(DeveloperType, response.message!);
        _mConsentDialog.Show();
    }

    protected override void OnCreate()
    {
        // Inactive children are searched too, so a dialog that is switched off in the scene is
        // still found.
        _mConsentDialog = GetComponentInChildren<WynConsentDialog>(includeInactive: true);
        if (_mConsentDialog is not null)
        {
            _mConsentDialog.OnConsent += (_, e) =>
            {
                // Agreeing and refusing both count as answered, so the dialog is not shown again
                // at the next launch.
                WynConsentPlayerPref.DidShowConsent();
                // The stored flag is the reverse of the answer: agreeing stores false, refusing
                // stores true. Both values are set before the scene changes.
                WynOptOut.SetNeedOptOut(!e.IsConsent);
                NextScene();
            };
        }

        _mErrorDialog = GetComponentInChildren<WynConsentErrorDialog>(includeInactive: true);
        if (_mErrorDialog is not null)
        {
            _mErrorDialog.OnRetry += (_, _) =>
            {
                _mErrorDialog.Hide();
                Request();
            };
        }
    }

    protected override void OnStart()
    {
        if (AlreadyShowConsent())
        {
            NextScene();
        }
        else
        {
            Request();
        }
    }

    private IEnumerator Send(string url, Action<string> success, Action failure)
    {
        var request = Engine.Web.Get(url, TimeSpan.FromSeconds(WynKit.Settings.ConsentTimeoutSeconds));
        // Suspends the routine until the request has finished; Response is read only after that.
        yield return request;
        var response = request.Response!;
        if (!response.Succeeded)
        {
            Engine.Log.Info($"### WynConsent: the consent request failed ({response.Error}): {response.Message}");
            failure();
            // Without this exit the failed response would also reach the success callback, and the
            // next scene could be loaded twice.
            yield break;
        }

        success(response.Text);
    }

    private void OnSuccess(string text)
    {
        var decoded = JsonText.Decode<ResponseData>(text);
        if (!decoded.Succeeded)
        {
            Engine.Log.Info("### WynConsent: the consent answer was not understood: " + decoded.Error);
            NextScene();
            return;
        }

        var response = decoded.Value!;
        if (!response.NeedConsent())
        {
            Engine.Log.Info("### WynConsent 同意不要");
            NextScene();
            return;
        }

        // In the editor the dialog is skipped and consent is stored as given, so later editor runs
        // pass the check without a request.
        if (WynKit.IsEditor)
        {
            WynConsentPlayerPref.DidShowConsent();
            WynOptOut.SetNeedOptOut(false);
            NextScene();
            return;
        }

        if (_mConsentDialog is null)
        {
            // Without a dialog no choice can be made; the check runs again at the next launch.
            Engine.Log.Warning("WynConsent: the launch scene has no WynConsentDialog; loading the next scene");
            NextScene();
            return;
        }

        ShowDialog(response);
    }
}
