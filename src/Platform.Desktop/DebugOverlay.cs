/*
 * Keeps the last 60 frame times in a ring buffer and draws their median and worst. The frame loop
 * calls Record every frame, even while the panel is hidden, so the figures are current as soon as
 * it is shown.
 */
using System.Numerics;
using Raylib_cs;

namespace Orvo.Platform.Desktop;

/// <summary>A corner panel with the frame time and frame rate, toggled with F3.</summary>
internal sealed class DebugOverlay(bool visible)
{
    private readonly double[] _recent = new double[60];
    private int _next;
    private int _filled;

    public bool Visible { get; set; } = visible;

    /// <summary>Records the real length of a frame, in seconds.</summary>
    public void Record(double seconds)
    {
        _recent[_next] = seconds;
        // Wraps from 59 to 0, overwriting the oldest time.
        _next = (_next + 1) % _recent.Length;
        _filled = Math.Min(_filled + 1, _recent.Length);
    }

    public void Draw(FontSet fonts, int drawCalls, int renderWidth, int renderHeight)
    {
        if (!Visible || _filled == 0)
        {
            return;
        }

        // Sorts a copy, since sorting the ring itself would lose its age order. Until it is full,
        // only the first _filled slots hold times.
        var sorted = _recent.AsSpan(0, _filled).ToArray();
        Array.Sort(sorted);
        var median = sorted[sorted.Length / 2] * 1000.0;
        var worst = sorted[^1] * 1000.0;
        // A median of 20 ms gives 50 fps; zero is guarded against division.
        var fps = median > 0 ? 1000.0 / median : 0;
        var text = $"{median:0.0} ms  {fps:0} fps\nworst {worst:0.0} ms\n{drawCalls} draws  {renderWidth}x{renderHeight}";
        var size = fonts.Measure(text, 16);
        Raylib.DrawRectangleRounded(new Rectangle(6, 6, size.X + 16, size.Y + 12), 0.2f, 6, new Color(10, 14, 24, 170));
        fonts.Draw(text, new Vector2(14, 12), 16, new Color(220, 255, 220, 255));
    }
}
