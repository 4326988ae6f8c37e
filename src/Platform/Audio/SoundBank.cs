namespace Orvo.Platform.Audio;

/// <summary>
/// The game's short sound effects, synthesised at start rather than shipped as files: "pick" (a rising blip, an
/// anchor taken), "enter" (a soft two-note chime, a limb inside its area), "clear" (a bright rising arpeggio) and
/// "miss" (a gentle falling tone) and "bell" (a struck hand bell, its overtones dying away). Mono 16-bit samples, each
/// at most about a second, fading in and out so they never click.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 22050;

    /// <summary>Loudest sample, as a share of full scale: effects sit under other audio, never clip.</summary>
    public const float Peak = 0.35f;

    public static IReadOnlyList<string> Names { get; } = ["pick", "enter", "clear", "miss", "bell"];

    /// <summary>The samples of <paramref name="name"/>.</summary>
    public static short[] Synthesize(string name) => name switch
    {
        "pick" => Render(0.08f, t => Sweep(t, 0.08f, 520f, 900f), decay: 28f),
        "enter" => Render(0.2f, t => t < 0.09f ? Tone(t, 784f) : Tone(t, 1175f) * Gate(t - 0.09f), decay: 9f),
        "clear" => Render(0.62f, Arpeggio, decay: 2.2f),
        "miss" => Render(0.48f, t => Sweep(t, 0.48f, 440f, 220f) * (1f + 0.15f * MathF.Sin(t * 2f * MathF.PI * 6f)), decay: 3.5f),
        "bell" => Render(0.95f, Bell, decay: 3f),
        _ => throw new ArgumentException($"no sound effect named '{name}' (expected one of {string.Join(", ", Names)})", nameof(name)),
    };

    private static short[] Render(float seconds, Func<float, float> wave, float decay)
    {
        var count = (int)(seconds * SampleRate);
        var samples = new short[count];
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;

            // 5 ms fades at both ends keep the first and last samples at zero.
            var edge = MathF.Min(1f, MathF.Min(t, seconds - t) / 0.005f);
            var v = wave(t) * MathF.Exp(-decay * t) * edge;
            samples[i] = (short)(Math.Clamp(v, -1f, 1f) * Peak * short.MaxValue);
        }

        return samples;
    }

    // A soft tone: the fundamental with a little of its octave.
    private static float Tone(float t, float hz) => (0.8f * MathF.Sin(2f * MathF.PI * hz * t)) + (0.2f * MathF.Sin(4f * MathF.PI * hz * t));

    // A tone gliding from one pitch to another over the effect (phase integrated, so the glide is smooth).
    private static float Sweep(float t, float length, float from, float to)
    {
        var k = (to - from) / length;
        var phase = 2f * MathF.PI * ((from * t) + (0.5f * k * t * t));
        return (0.85f * MathF.Sin(phase)) + (0.15f * MathF.Sin(2f * phase));
    }

    // C, E, G and the high C, each note starting with its own small attack.
    private static float Arpeggio(float t)
    {
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        var step = 0.085f;
        var index = Math.Min((int)(t / step), notes.Length - 1);
        var local = t - (index * step);
        return Tone(t, notes[index]) * Gate(local) * (index == notes.Length - 1 ? 1f : MathF.Exp(-6f * local) + 0.3f);
    }

    // A bell's partials are not whole multiples of its note; the higher ones fade first, so the strike is bright and
    // the tail mellow.
    private static float Bell(float t)
    {
        const float note = 880f;
        var v = (0.5f * MathF.Sin(2f * MathF.PI * note * t))
            + (0.3f * MathF.Sin(2f * MathF.PI * note * 2.76f * t) * MathF.Exp(-4f * t))
            + (0.2f * MathF.Sin(2f * MathF.PI * note * 5.40f * t) * MathF.Exp(-9f * t))
            + (0.15f * MathF.Sin(2f * MathF.PI * note * 0.5f * t));
        return v * Gate(t);
    }

    private static float Gate(float t) => t <= 0f ? 0f : MathF.Min(1f, t / 0.004f);
}
