namespace Orvo.Platform.Physics;

/// <summary>The 3D physics world of one engine: rigid bodies, colliders, triggers and queries.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(Engine engine) => Engine = engine;

    internal Engine Engine { get; }

    /// <summary>Advances the simulation one fixed step and reports trigger contacts.</summary>
    internal void Step(float dt)
    {
    }
}
