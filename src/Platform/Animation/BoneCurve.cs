namespace Orvo.Platform.Animation;

/// <summary>The rotation keys of one bone in an <see cref="AnimationClip"/>, in increasing time.</summary>
public sealed class BoneCurve
{
    public HumanBodyBones Bone { get; set; }

    public List<RotationKey> Keys { get; set; } = [];
}
