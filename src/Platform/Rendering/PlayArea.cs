namespace Orvo.Platform.Rendering;

/// <summary>
/// The portrait picture a game made for 9:16 phones renders, whatever the window: the largest 9:16 area that fits
/// it. A wider window (landscape) shows it with a surround at the sides, a taller one (9:19.5, 9:21) above and
/// below, so every goal the stage frames stays in view and nothing past the edge of the set is shown.
/// </summary>
public static class PlayArea
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    /// <summary>The render size in pixels for a window of <paramref name="windowWidth"/> x <paramref name="windowHeight"/>.</summary>
    public static (int Width, int Height) Fit(int windowWidth, int windowHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(windowWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(windowHeight);
        if ((long)windowWidth * AspectHeight > (long)windowHeight * AspectWidth)
        {
            return (Math.Max(1, (int)Math.Round(windowHeight * AspectWidth / (double)AspectHeight)), windowHeight);
        }

        return (windowWidth, Math.Max(1, (int)Math.Round(windowWidth * AspectHeight / (double)AspectWidth)));
    }
}
