using R3;

namespace KestLib.GameCommon;

/// <summary>The process-wide settings record; changed only through <see cref="PlayerDataManager"/>.</summary>
public static class GameSettings
{
    public static int stageIndex = 0;

    public static int skinIndex = 0;

    public static int cameraIndex = 0;

    public static bool isVibrateOn = true;

    public static ReactiveProperty<bool> isSoundOn = new(false);

    /// <summary>Back to the values of a fresh launch; tests call it between runs.</summary>
    internal static void Reset()
    {
        stageIndex = 0;
        skinIndex = 0;
        cameraIndex = 0;
        isVibrateOn = true;
        isSoundOn.Value = false;
    }
}
