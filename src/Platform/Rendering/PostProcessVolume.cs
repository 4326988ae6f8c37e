using Orvo.Platform.Scenes;

namespace Orvo.Platform.Rendering;

/// <summary>
/// Full-screen image effects blended in by <see cref="Weight"/>. The game writes the weight frame by frame (fades);
/// the value is kept exactly as written, even outside 0..1, and clamped only when the picture is drawn.
/// </summary>
public sealed class PostProcessVolume : Component
{
    /// <summary>Strength of the effects: 0 none, 1 full. Kept as written; see <see cref="EffectiveWeight"/>.</summary>
    public float Weight { get; set; } = 1f;

    /// <summary>The effects at weight 1.</summary>
    public PostProcessSettings Settings { get; set; } = PostProcessSettings.Warm;

    /// <summary>Volumes blend in increasing priority; a later one blends over the result of earlier ones.</summary>
    public int Priority { get; set; }

    /// <summary>The weight clamped to 0..1 (a fade may overshoot by a step).</summary>
    public float EffectiveWeight => float.IsNaN(Weight) ? 0f : Math.Clamp(Weight, 0f, 1f);

    /// <summary>
    /// What the screen shows for the live volumes among <paramref name="volumes"/>: starting from neutral, each in
    /// increasing <see cref="Priority"/> blends its settings over the result by its effective weight.
    /// </summary>
    public static PostProcessSettings Blend(IEnumerable<PostProcessVolume> volumes)
    {
        ArgumentNullException.ThrowIfNull(volumes);
        var result = PostProcessSettings.Neutral;
        foreach (var volume in volumes.Where(v => v.IsActiveAndEnabled).OrderBy(v => v.Priority))
        {
            result = PostProcessSettings.Lerp(result, volume.Settings, volume.EffectiveWeight);
        }

        return result;
    }
}
