using System.Numerics;
using Raylib_cs;

namespace Orvo.Platform.Desktop;

/// <summary>
/// A corner panel, toggled with F3: frame time and rate, the worst recent frame, the draw count, and the median
/// time of each pass (scene, post, UI) with the GPU waited on after it.
/// </summary>
internal sealed class DebugOverlay(bool visible)
{
    private readonly double[] _recent = new double[60];
    private int _next;
    private int _filled;
    private readonly double[][] _passes = [.. Enum.GetValues<FramePass>().Select(_ => new double[60])];
    private readonly int[] _passNext = new int[Enum.GetValues<FramePass>().Length];
    private readonly int[] _passFilled = new int[Enum.GetValues<FramePass>().Length];

    public bool Visible { get; set; } = visible;

    /// <summary>Records the real length of a frame, in seconds.</summary>
    public void Record(double seconds)
    {
        _recent[_next] = seconds;
        _next = (_next + 1) % _recent.Length;
        _filled = Math.Min(_filled + 1, _recent.Length);
    }

    /// <summary>Records how long one pass took, in milliseconds.</summary>
    public void RecordPass(FramePass pass, double milliseconds)
    {
        var i = (int)pass;
        _passes[i][_passNext[i]] = milliseconds;
        _passNext[i] = (_passNext[i] + 1) % _passes[i].Length;
        _passFilled[i] = Math.Min(_passFilled[i] + 1, _passes[i].Length);
    }

    /// <summary>The overlay's text for the current records.</summary>
    public string Text(int drawCalls, int renderWidth, int renderHeight)
    {
        var sorted = _recent.AsSpan(0, _filled).ToArray();
        Array.Sort(sorted);
        var median = sorted.Length == 0 ? 0 : sorted[sorted.Length / 2] * 1000.0;
        var worst = sorted.Length == 0 ? 0 : sorted[^1] * 1000.0;
        var fps = median > 0 ? 1000.0 / median : 0;
        var passes = string.Join("  ", Enum.GetValues<FramePass>().Select(p => FormattableString.Invariant($"{p.ToString().ToLowerInvariant()} {PassMedian(p):0.00}")));
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{median:0.0} ms  {fps:0} fps\nworst {worst:0.0} ms\n{drawCalls} draws  {renderWidth}x{renderHeight}\n{passes} ms");
    }

    public void Draw(FontSet fonts, int drawCalls, int renderWidth, int renderHeight)
    {
        if (!Visible || _filled == 0)
        {
            return;
        }

        var text = Text(drawCalls, renderWidth, renderHeight);
        var size = fonts.Measure(text, 16);
        Raylib.DrawRectangleRounded(new Rectangle(6, 6, size.X + 16, size.Y + 12), 0.2f, 6, new Color(10, 14, 24, 170));
        fonts.Draw(text, new Vector2(14, 12), 16, new Color(220, 255, 220, 255));
    }

    private double PassMedian(FramePass pass)
    {
        var i = (int)pass;
        if (_passFilled[i] == 0)
        {
            return 0;
        }

        var sorted = _passes[i].AsSpan(0, _passFilled[i]).ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
