/*
 * Checks the vibration setting on each request, so a change applies from the next one, and passes
 * what gets through to the haptics of the current engine. Feedback enums travel as their plain int
 * values, so renumbering a member changes what the engine receives. An engine must be current
 * whenever vibration is on.
 */
using KestLib.GameCommon;
using Orvo.Platform;

namespace KestLib.Manager;

/// <summary>The single entry for haptic feedback; every request is gated by the vibration setting.</summary>
public static class TapticManager
{
    public static void Notification(NotificationFeedback feedback)
    {
        if (!GameSettings.isVibrateOn)
        {
            return;
        }

        _tapticNotification((int)feedback);
    }

    public static void Impact(ImpactFeedback feedback)
    {
        if (!GameSettings.isVibrateOn)
        {
            return;
        }

        _tapticImpact((int)feedback);
    }

    public static void Selection()
    {
        if (!GameSettings.isVibrateOn)
        {
            return;
        }

        _tapticSelection();
    }

    /// <summary>A light impact: the feedback for a button tap.</summary>
    public static void TapButton()
    {
        if (!GameSettings.isVibrateOn)
        {
            return;
        }

        _tapticImpact((int)ImpactFeedback.Light);
    }

    /// <summary>
    /// Ignores the vibration setting, so true does not mean that a request will be played; it needs
    /// a current engine even with vibration off.
    /// </summary>
    public static bool IsSupport() => _tapticIsSupport();

#pragma warning disable IDE1006 // The native entries keep the plugin's names.
    private static void _tapticNotification(int type) => Engine.Current.Haptics.Notification(type);

    private static void _tapticImpact(int style) => Engine.Current.Haptics.Impact(style);

    private static void _tapticSelection() => Engine.Current.Haptics.Selection();

    private static bool _tapticIsSupport() => Engine.Current.Haptics.IsSupport();
#pragma warning restore IDE1006
}
