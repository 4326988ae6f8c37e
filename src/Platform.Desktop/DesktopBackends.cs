using Orvo.Platform.Audio;
using Orvo.Platform.Input;
using Orvo.Platform.UI;

namespace Orvo.Platform.Desktop;

/// <summary>
/// What a window gives the engine: the mouse and touch pointer, keyboard text, the fonts labels are measured and
/// drawn with, and the audio device. Made before the engine, so the host builds the engine on them
/// (<see cref="Compose"/>) and <see cref="DesktopHost.Run"/> only drives them: nothing is swapped into a running
/// engine. Making them touches no native code; the window run opens and closes the window and the audio device.
/// </summary>
public sealed class DesktopBackends
{
    private readonly RaylibTextInput _textInput = new();

    /// <param name="fonts">The fonts labels are measured with and drawn in.</param>
    public DesktopBackends(FontTextMeasurer fonts)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        Fonts = fonts;
    }

    /// <summary>The label metrics of the window's fonts.</summary>
    public FontTextMeasurer Fonts { get; }

    /// <summary>The window's pointer; the host maps it through the current letterbox each frame.</summary>
    public IPointerSource PointerSource => Pointer;

    public ITextInputSource TextInput => _textInput;

    /// <summary>The audio device's output; silent outside a window run.</summary>
    public ISoundOutput SoundOutput => Sound;

    internal RaylibPointer Pointer { get; } = new();

    internal RaylibSoundOutput Sound { get; } = new();

    /// <summary>
    /// <paramref name="options"/> with this window's backends: its pointer (unless <paramref name="keepPointer"/>
    /// keeps the one given, a replayed script), keyboard text, fonts and sound output.
    /// </summary>
    public EngineOptions Compose(EngineOptions options, bool keepPointer = false)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options with
        {
            Pointer = keepPointer ? options.Pointer : Pointer,
            TextInput = _textInput,
            TextMeasurer = Fonts,
            SoundOutput = Sound,
        };
    }
}
