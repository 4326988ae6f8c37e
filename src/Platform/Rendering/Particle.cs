using System.Numerics;

namespace Orvo.Platform.Rendering;

/// <summary>One live particle of a <see cref="ParticleSystem"/>, in world space.</summary>
public readonly record struct Particle(Vector3 Position, Vector3 Velocity, float Age, float Lifetime, Color Color, float Size)
{
    /// <summary>How far through its life the particle is, 0 at birth to 1 at death.</summary>
    public float Progress => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}
