using System.Numerics;

namespace Orvo.Platform.Desktop;

/// <summary>
/// Where the render target sits in the window: scaled to fit, centred, with bars on the two spare sides. Window
/// coordinates are pixels from the top-left, y down (the window system's); render coordinates are pixels of the
/// engine's screen from the bottom-left, y up (the game's).
/// </summary>
public readonly record struct Letterbox(float X, float Y, float Width, float Height, int RenderWidth, int RenderHeight)
{
    /// <summary>Render pixels per window pixel, the same on both axes.</summary>
    public float Scale => Width / RenderWidth;

    /// <summary>Fits a <paramref name="renderWidth"/> x <paramref name="renderHeight"/> picture into the window, keeping its shape.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, int renderWidth, int renderHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(renderWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(renderHeight);
        var scale = MathF.Min(Math.Max(windowWidth, 1) / (float)renderWidth, Math.Max(windowHeight, 1) / (float)renderHeight);
        var width = renderWidth * scale;
        var height = renderHeight * scale;
        return new Letterbox((windowWidth - width) * 0.5f, (windowHeight - height) * 0.5f, width, height, renderWidth, renderHeight);
    }

    /// <summary>
    /// A window point (top-left origin) as a render point (bottom-left origin). Points on the bars map outside
    /// 0..size, so a drag that leaves the picture keeps moving instead of sticking to the edge.
    /// </summary>
    public Vector2 WindowToRender(Vector2 window)
    {
        var x = (window.X - X) / Width * RenderWidth;
        var yDown = (window.Y - Y) / Height * RenderHeight;
        return new Vector2(x, RenderHeight - yDown);
    }

    /// <summary>A render point (bottom-left origin) as a window point (top-left origin); the inverse of <see cref="WindowToRender"/>.</summary>
    public Vector2 RenderToWindow(Vector2 render) =>
        new(X + render.X / RenderWidth * Width, Y + (RenderHeight - render.Y) / RenderHeight * Height);
}
