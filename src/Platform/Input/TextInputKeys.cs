namespace Orvo.Platform.Input;

/// <summary>The control characters a text input source uses for keys that are not text.</summary>
public static class TextInputKeys
{
    public const char Backspace = '\b';

    public const char Enter = '\n';
}
