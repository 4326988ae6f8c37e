/*
 * Checks the synthesised effects by their samples alone, then the player that gates them. The
 * synthesis tests call SoundBank.Synthesize directly and need no engine. The player test starts a
 * headless game with RecordingOutput as its sound output, so the names that get through can be
 * compared with the player's own record.
 */
using Orvo.Platform.Audio;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Tests.Audio;

public sealed class SoundBankTests
{
    [Theory]
    [InlineData("pick", 0.05, 0.15)]
    [InlineData("enter", 0.1, 0.3)]
    [InlineData("clear", 0.4, 0.8)]
    [InlineData("miss", 0.3, 0.6)]
    [InlineData("bell", 0.6, 1.2)]
    public void EachEffectIsShortAudibleUnclippedAndStartsAndEndsSilent(string name, double shortest, double longest)
    {
        var samples = SoundBank.Synthesize(name);
        var seconds = samples.Length / (double)SoundBank.SampleRate;
        Assert.InRange(seconds, shortest, longest);
        // The cast to int comes first because Math.Abs throws on a short of -32768; as an int it
        // gives 32768.
        var peak = samples.Max(s => Math.Abs((int)s));
        // The loudest sample must reach 40% of the allowed peak, so a nearly silent effect fails;
        // the extra 1 leaves room for rounding.
        Assert.InRange(peak, (int)(SoundBank.Peak * short.MaxValue * 0.4), (int)(SoundBank.Peak * short.MaxValue) + 1);
        Assert.Equal(0, samples[0]);
        Assert.True(Math.Abs((int)samples[^1]) < 200, $"ends on {samples[^1]}: it would click");
    }

    [Fact]
    public void TheWholeBankIsSmall()
    {
        var bytes = SoundBank.Names.Sum(n => SoundBank.Synthesize(n).Length * sizeof(short));
        Assert.True(bytes < 200 * 1024, $"{bytes} bytes");
    }

    [Fact]
    public void ThePlayerPlaysOnlyWhileOnAndRefusesUnknownNames()
    {
        var output = new RecordingOutput();
        using var game = new HeadlessHarness(new CodeSceneSource().Add("S", _ => { }), compose: o => o with { SoundOutput = output }).Start("S");
        game.Engine.Sound.Play("pick");
        game.Engine.Sound.Enabled = false;
        game.Engine.Sound.Play("clear");
        game.Engine.Sound.Enabled = true;
        // The effect asked for while off is dropped, not queued: after switching on again only
        // "miss" follows "pick".
        game.Engine.Sound.Play("miss");

        Assert.Equal(["pick", "miss"], game.Engine.Sound.Played);
        Assert.Equal(["pick", "miss"], output.Played);
        Assert.Contains("expected one of pick, enter, clear, miss, bell", Assert.Throws<ArgumentException>(() => game.Engine.Sound.Play("boom")).Message);
    }

    private sealed class RecordingOutput : ISoundOutput
    {
        public List<string> Played { get; } = [];

        public void Play(string name) => Played.Add(name);
    }
}
