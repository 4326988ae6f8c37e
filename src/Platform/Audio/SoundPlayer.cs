namespace Orvo.Platform.Audio;

/// <summary>
/// The engine's sound effects: plays the effects of <see cref="SoundBank"/> through the host's output (none
/// headless), unless switched off, and keeps a record of the latest ones played, for tests and tools.
/// </summary>
public sealed class SoundPlayer
{
    private const int RecordLimit = 256;
    // Full size from the start: effects play from the frame, and a growing record would allocate now and then in play.
    private readonly List<string> _played = new(RecordLimit);
    private readonly ISoundOutput? _output;

    public SoundPlayer(ISoundOutput? output = null) => _output = output;

    /// <summary>False silences every effect (the player's sound switch).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The effects played (while enabled), oldest first, the latest 256.</summary>
    public IReadOnlyList<string> Played => _played;

    /// <summary>The output effects go to; null plays them nowhere.</summary>
    public ISoundOutput? Output => _output;

    /// <summary>Plays <paramref name="name"/> when sound is on. An unknown name is a programming error.</summary>
    public void Play(string name)
    {
        if (!SoundBank.Names.Contains(name))
        {
            throw new ArgumentException($"no sound effect named '{name}' (expected one of {string.Join(", ", SoundBank.Names)})", nameof(name));
        }

        if (!Enabled)
        {
            return;
        }

        if (_played.Count == RecordLimit)
        {
            _played.RemoveAt(0);
        }

        _played.Add(name);
        _output?.Play(name);
    }
}
