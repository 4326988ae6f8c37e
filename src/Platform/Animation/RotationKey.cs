using System.Numerics;

namespace Orvo.Platform.Animation;

/// <summary>A bone's local rotation at <see cref="Time"/> seconds, given as <see cref="Euler"/> degrees or as a <see cref="Rotation"/> quaternion.</summary>
public sealed class RotationKey
{
    public float Time { get; set; }

    /// <summary>Degrees, x pitch, y yaw, z roll (the engine's Euler convention). Used when <see cref="Rotation"/> is not set.</summary>
    public Vector3? Euler { get; set; }

    public Quaternion? Rotation { get; set; }
}
