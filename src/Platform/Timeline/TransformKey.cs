using System.Numerics;
using Orvo.Platform.Tweening;

namespace Orvo.Platform.Timeline;

/// <summary>A local pose at a time. <see cref="Ease"/> shapes the segment that arrives at this key.</summary>
public sealed class TransformKey
{
    public double Time;

    public Vector3 Position;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 Rotation;

    public Ease Ease = Ease.Linear;
}
