namespace Orvo.Platform.Physics;

/// <summary>
/// How hard a body tries not to pass through thin geometry. Every mode but <see cref="Discrete"/> turns on the
/// solver's continuous collision detection for the body; the continuous variants do not differ further.
/// </summary>
public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
    ContinuousDynamic,
    ContinuousSpeculative,
}
