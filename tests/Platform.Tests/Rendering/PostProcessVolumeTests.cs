/*
 * Checks how post-process volumes combine into one set of settings. The Scene helper makes one
 * volume per weight, in the order given, and returns the harness for the caller to dispose. Blend
 * starts from Neutral and mixes volumes in by ascending priority, each by its clamped weight.
 */
using Orvo.Platform.Hosting;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Tests.Rendering;

public sealed class PostProcessVolumeTests
{
    /// <summary>
    /// 1.0000001f is the next float above 1, so even the slightest overshoot must clamp. NaN counts
    /// as 0 for drawing, while Weight still returns NaN, which Assert.Equal treats as equal to
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.0000001f, 1f)]
    [InlineData(-0.1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void WeightIsKeptAsWrittenAndClampedOnlyForDrawing(float weight, float effective)
    {
        using var game = Scene(out var volumes, weight);
        Assert.Equal(weight, volumes[0].Weight);
        Assert.Equal(effective, volumes[0].EffectiveWeight);
        Assert.Equal(PostProcessSettings.Lerp(PostProcessSettings.Neutral, volumes[0].Settings, effective), PostProcessVolume.Blend(volumes));
    }

    [Fact]
    public void ZeroWeightIsNeutralAndFullWeightIsTheProfile()
    {
        using var game = Scene(out var volumes, 0f);
        Assert.True(PostProcessVolume.Blend(volumes).IsNeutral);
        volumes[0].Weight = 1f;
        Assert.Equal(volumes[0].Settings, PostProcessVolume.Blend(volumes));
        Assert.False(PostProcessVolume.Blend(volumes).IsNeutral);
    }

    [Fact]
    public void HigherPriorityBlendsOverLowerAndDisabledVolumesDoNothing()
    {
        using var game = Scene(out var volumes, 1f, 0.5f);
        var grey = PostProcessSettings.Neutral with { Saturation = 0f };
        volumes[0].Settings = PostProcessSettings.Neutral with { Vignette = 1f };
        // The first volume in the list gets the higher priority, so blending in list order would
        // give a different result.
        volumes[0].Priority = 2;
        volumes[1].Settings = grey;
        volumes[1].Priority = 1;

        // Grey at half weight first, then full vignette over it.
        Assert.Equal(PostProcessSettings.Neutral with { Vignette = 1f }, PostProcessVolume.Blend(volumes));
        volumes[0].Enabled = false;
        // With the vignette volume off, grey at weight 0.5 takes saturation halfway from the
        // neutral 1 to 0.
        Assert.Equal(0.5f, PostProcessVolume.Blend(volumes).Saturation);
        volumes[1].Owner.SetActive(false);
        Assert.True(PostProcessVolume.Blend(volumes).IsNeutral);
    }

    private static HeadlessHarness Scene(out List<PostProcessVolume> volumes, params float[] weights)
    {
        // A lambda cannot capture an out parameter, so the callback fills this local, which is
        // handed over after Start has run it.
        var made = new List<PostProcessVolume>();
        var game = new HeadlessHarness(new CodeSceneSource().Add("S", scene =>
        {
            foreach (var weight in weights)
            {
                var volume = scene.CreateObject("volume").AddComponent<PostProcessVolume>();
                volume.Weight = weight;
                made.Add(volume);
            }
        })).Start("S");
        volumes = made;
        return game;
    }
}
