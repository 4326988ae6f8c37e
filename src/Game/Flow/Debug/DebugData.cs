namespace InGame.DebugMode;

/// <summary>The tester's process-wide debug flags; not saved, defaults at every launch.</summary>
public static class DebugData
{
    /// <summary>A stage number (1 is the first stage); 0 means not set.</summary>
    public static int DebugStageIndex = 0;

    public static bool HideUI = false;

    public static bool HideBlood = false;

    public static bool IsSlowMode = false;

    public static bool ShowHand = false;

    public static bool HideLevelText = false;

    public static bool DebugPattern = false;

    /// <summary>Back to the launch defaults; tests call it between runs.</summary>
    internal static void Reset()
    {
        DebugStageIndex = 0;
        HideUI = false;
        HideBlood = false;
        IsSlowMode = false;
        ShowHand = false;
        HideLevelText = false;
        DebugPattern = false;
    }
}
