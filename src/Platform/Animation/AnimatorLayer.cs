namespace Orvo.Platform.Animation;

/// <summary>
/// One layer of an <see cref="Animator"/>: the clip it plays, its playback time and its blend weight over the layers
/// below it. With <see cref="IkPass"/> on, the animator raises its IK-pass event for this layer every frame.
/// </summary>
public sealed class AnimatorLayer
{
    public string Name { get; set; } = "Base Layer";

    /// <summary>0..1; how much this layer's keyed bones replace the pose of the layers below. The first layer always counts fully.</summary>
    public float Weight { get; set; } = 1f;

    public bool IkPass { get; set; }

    /// <summary>Name of the clip the layer starts playing when the animator is created; none leaves it idle.</summary>
    public string? DefaultClip { get; set; }

    /// <summary>The clip playing, or null while idle.</summary>
    public AnimationClip? CurrentClip { get; internal set; }

    /// <summary>Seconds of playback since the current clip started, scaled by the animator's speed; not wrapped.</summary>
    public float Time { get; internal set; }

    /// <summary>Playback position as a fraction of the clip's length (beyond 1 once a looping clip has wrapped).</summary>
    public float NormalizedTime => CurrentClip is { Duration: > 0f } clip ? Time / clip.Duration : 0f;
}
