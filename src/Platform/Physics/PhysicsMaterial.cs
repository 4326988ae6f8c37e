namespace Orvo.Platform.Physics;

/// <summary>
/// Surface behaviour of a collider. The solver keeps one friction and one bounciness per body, so a body takes them
/// from its first collider that has a material; <see cref="DynamicFriction"/> is the friction used.
/// </summary>
public sealed class PhysicsMaterial
{
    public string Name { get; set; } = "";

    /// <summary>Friction while sliding, 0 (ice) and up.</summary>
    public float DynamicFriction { get; set; } = 0.6f;

    /// <summary>Friction at rest; kept for content, the solver uses <see cref="DynamicFriction"/>.</summary>
    public float StaticFriction { get; set; } = 0.6f;

    /// <summary>0 (no bounce) to 1 (keeps all its speed).</summary>
    public float Bounciness { get; set; }
}
