namespace Orvo.Platform.Physics;

/// <summary>
/// How hard a body tries not to pass through thin geometry. Every mode but <see cref="Discrete"/> lets the
/// solver sweep the body through the steps where it moves far for its thickness; the continuous variants do not differ further.
/// </summary>
public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
    ContinuousDynamic,
    ContinuousSpeculative,
}
