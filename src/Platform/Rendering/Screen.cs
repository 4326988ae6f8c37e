namespace Orvo.Platform.Rendering;

/// <summary>The screen the game renders to. Width and height are the render resolution in pixels.</summary>
public sealed class Screen
{
    internal Screen(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public bool FullScreen { get; private set; }

    /// <summary>Raised when the resolution changes; the window backend resizes its render target.</summary>
    public event Action<int, int>? ResolutionChanged;

    public void SetResolution(int width, int height, bool fullScreen)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        FullScreen = fullScreen;
        if (width == Width && height == Height)
        {
            return;
        }

        Width = width;
        Height = height;
        ResolutionChanged?.Invoke(width, height);
    }
}
