/*
 * Flips the saved opt-out through WynOptOut and shows one of two objects to match it. OnClick
 * stores the opposite choice first and then redraws, because DrawToggle reads the stored flag back
 * instead of keeping its own copy.
 */
using Orvo.Platform.Scenes;
using Wyn.Consent;

namespace Wyn.OptOut;

/// <summary>The on/off toggle of the opt-out; hidden until the consent dialog has been answered.</summary>
public sealed class WynOptOutButton : Component
{
    public SceneObject? _mBtnOnObject;
    public SceneObject? _mBtnOffObject;

    public void DrawToggle()
    {
        var optedOut = WynOptOut.NeedOptOut();
        // "On" means data collection is allowed: a stored 1 hides this object and shows the other.
        _mBtnOnObject?.SetActive(!optedOut);
        _mBtnOffObject?.SetActive(optedOut);
    }

    public void OnClick()
    {
        WynOptOut.SetNeedOptOut(!WynOptOut.NeedOptOut());
        DrawToggle();
    }

    protected override void OnStart()
    {
        if (!WynConsentPlayerPref.AlreadyShowConsent())
        {
            Owner.SetActive(false);
            return;
        }

        DrawToggle();
    }
}
