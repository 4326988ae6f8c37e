namespace Orvo.App;

/// <summary>Runs the game in a desktop window.</summary>
internal static class WindowRunner
{
    public static void Run(GameLauncher launcher)
    {
        _ = launcher;
        throw new IOException("the desktop window backend is not part of this build yet; use --headless --frames N");
    }
}
