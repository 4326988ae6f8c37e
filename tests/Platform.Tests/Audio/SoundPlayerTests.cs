using Orvo.Platform.Audio;

namespace Orvo.Platform.Tests.Audio;

public sealed class SoundPlayerTests
{
    /// <summary>
    /// Effects play from the frame (a limb entering an area), so keeping the record of the latest ones must not grow
    /// a list now and then during play: the record holds its full size from the start.
    /// </summary>
    [Fact]
    public void PlayingEffectsAllocatesNothingUpToAndPastTheRecordLimit()
    {
        var sound = new SoundPlayer();
        sound.Play("pick");
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            sound.Play(i % 2 == 0 ? "enter" : "miss");
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} B allocated over 600 effects");
        Assert.Equal(256, sound.Played.Count);
        Assert.Equal("miss", sound.Played[^1]);
        Assert.Equal("enter", sound.Played[^2]);
    }
}
