using System.Text;
using Orvo.Platform.Input;
using Raylib_cs;

namespace Orvo.Platform.Desktop;

/// <summary>
/// Keyboard text from the window. Characters come from the window's character queue; Backspace and Enter (with
/// key repeat) are appended after them, since the window reports keys and characters in separate queues.
/// </summary>
internal sealed class RaylibTextInput : ITextInputSource
{
    private readonly StringBuilder _typed = new();
    private char[] _buffer = new char[32];

    public ReadOnlySpan<char> Sample(long frame)
    {
        _typed.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            _typed.Append(char.ConvertFromUtf32(c));
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            _typed.Append('\b');
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
        {
            _typed.Append('\n');
        }

        if (_buffer.Length < _typed.Length)
        {
            _buffer = new char[_typed.Length * 2];
        }

        _typed.CopyTo(0, _buffer, _typed.Length);
        return _buffer.AsSpan(0, _typed.Length);
    }
}
