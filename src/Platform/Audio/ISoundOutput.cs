namespace Orvo.Platform.Audio;

/// <summary>Where sound effects are heard: the window's audio device, or nowhere in a headless run.</summary>
public interface ISoundOutput
{
    /// <summary>Starts playing the effect named <paramref name="name"/>, one of <see cref="SoundBank.Names"/>.</summary>
    void Play(string name);
}
