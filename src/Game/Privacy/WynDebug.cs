using Orvo.Platform;

namespace Wyn;

/// <summary>The kit's own debug logger; its switch is off in a shipped build, so nothing is written.</summary>
public static class WynDebug
{
    public static bool IsEnable = false;

    public static void Log(string message)
    {
        if (IsEnable)
        {
            Engine.Current.Log.Info(message);
        }
    }
}
