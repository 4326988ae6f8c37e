namespace Orvo.Platform.UI;

/// <summary>
/// Headless metrics: every narrow character advances half the font size, wide (CJK, full-width) characters the
/// full size; lines are 1.2 font sizes apart. Predictable numbers for tests; the window uses real font metrics.
/// </summary>
public sealed class MonospaceTextMeasurer : ITextMeasurer
{
    public float Advance(char c, float fontSize, bool bold) => IsWide(c) ? fontSize : fontSize * 0.5f;

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    private static bool IsWide(char c) =>
        c is >= '\u1100' and <= '\u115F' or >= '\u2E80' and <= '\uA4CF' or >= '\uAC00' and <= '\uD7A3' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFF60' or >= '\uFFE0' and <= '\uFFE6';
}
