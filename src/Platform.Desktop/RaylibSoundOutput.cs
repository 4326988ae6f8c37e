using Orvo.Platform.Audio;
using Orvo.Platform.Diagnostics;
using Raylib_cs;

namespace Orvo.Platform.Desktop;

/// <summary>
/// Plays the sound bank through the native library's audio device while a window run has it open. Without a device
/// (a machine with no sound card, a virtual display) it stays silent and says so in one log line; the game runs the
/// same either way. Made before the engine, which keeps it as its sound output; silent outside <see cref="Open"/>
/// and <see cref="Close"/>.
/// </summary>
internal sealed class RaylibSoundOutput : ISoundOutput
{
    private readonly Dictionary<string, Sound> _sounds = [];
    private bool _ready;

    /// <summary>Opens the audio device and loads the sound bank, saying in one line of <paramref name="log"/> whether it plays.</summary>
    public void Open(Log log)
    {
        if (_ready)
        {
            return;
        }

        if (WhyNoDevice() is { } reason)
        {
            // Opening the device anyway would only fill the console with the sound library's own complaints.
            log.Info($"audio: {reason}; sound effects are silent");
            return;
        }

        // The native audio layer reports every backend it tries; only its verdict matters here.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready)
        {
            log.Info("audio: no output device; sound effects are silent");
            return;
        }

        foreach (var name in SoundBank.Names)
        {
            _sounds[name] = Load(SoundBank.Synthesize(name));
        }

        log.Info("audio: sound effects on the default output device");
    }

    /// <summary>Why no audio device can be opened here, or null when one may be: Linux with no sound card and no sound server.</summary>
    internal static string? WhyNoDevice()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var card = Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
        var server = Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 }
            || (Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") is { Length: > 0 } runtime
                && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))));
        return card || server ? null : "no sound card and no sound server found";
    }

    public void Play(string name)
    {
        if (_ready && _sounds.TryGetValue(name, out var sound))
        {
            Raylib.PlaySound(sound);
        }
    }

    /// <summary>Unloads the sounds and closes the audio device; later effects are silent until it is opened again.</summary>
    public void Close()
    {
        foreach (var sound in _sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }

        _sounds.Clear();
        if (_ready)
        {
            _ready = false;
            Raylib.CloseAudioDevice();
        }
    }

    private static unsafe Sound Load(short[] samples)
    {
        // The wave's data must be the native allocator's: the library frees it with the wave.
        var bytes = (uint)(samples.Length * sizeof(short));
        var data = (short*)Raylib.MemAlloc(bytes);
        samples.AsSpan().CopyTo(new Span<short>(data, samples.Length));
        var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = SoundBank.SampleRate, SampleSize = 16, Channels = 1, Data = data };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }
}
