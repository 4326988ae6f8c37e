namespace Orvo.Platform.Input;

/// <summary>
/// Keyboard text entry: what was typed during a frame, in order. Backspace arrives as <c>'\b'</c> and Enter as
/// <c>'\n'</c> inside the same sequence, so "ab, backspace, c" keeps its order. A window backend or a script feeds it.
/// </summary>
public interface ITextInputSource
{
    /// <summary>Called once per frame; returns the characters typed since the previous call, valid until the next call.</summary>
    ReadOnlySpan<char> Sample(long frame);
}
