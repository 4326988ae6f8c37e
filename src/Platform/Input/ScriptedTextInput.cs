/*
 * Queues typed characters and key codes in one ordered list, which Sample copies into a reused
 * buffer and then empties, so each is delivered once.
 */
namespace Orvo.Platform.Input;

/// <summary>Text entry driven by code: what is queued between frames is delivered on the next sampled frame.</summary>
public sealed class ScriptedTextInput : ITextInputSource
{
    private readonly List<char> _queued = [];
    private char[] _frame = new char[16];
    private int _frameLength;

    public ScriptedTextInput Type(string text)
    {
        foreach (var c in text)
        {
            // "a\r\n" queues two Enters, because '\n' already equals Enter.
            _queued.Add(c == '\r' ? TextInputKeys.Enter : c);
        }

        return this;
    }

    public ScriptedTextInput PressBackspace()
    {
        _queued.Add(TextInputKeys.Backspace);
        return this;
    }

    public ScriptedTextInput PressEnter()
    {
        _queued.Add(TextInputKeys.Enter);
        return this;
    }

    public ReadOnlySpan<char> Sample(long frame)
    {
        if (_frame.Length < _queued.Count)
        {
            // 17 queued characters grow 16 slots to 32; 40 grow them to 40.
            _frame = new char[Math.Max(_queued.Count, _frame.Length * 2)];
        }

        _queued.CopyTo(_frame);
        _frameLength = _queued.Count;
        _queued.Clear();
        // The span views the reused buffer, so read it before the next Sample overwrites it.
        return _frame.AsSpan(0, _frameLength);
    }
}
