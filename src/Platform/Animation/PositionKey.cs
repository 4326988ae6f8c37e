using System.Numerics;

namespace Orvo.Platform.Animation;

/// <summary>The hips' local position at <see cref="Time"/> seconds, in metres.</summary>
public sealed class PositionKey
{
    public float Time { get; set; }

    public Vector3 Position { get; set; }
}
