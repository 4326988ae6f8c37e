namespace Orvo.Platform.Physics2D;

/// <summary>The 2D physics world of one engine.</summary>
public sealed class Physics2DWorld
{
    internal Physics2DWorld(Engine engine) => Engine = engine;

    internal Engine Engine { get; }

    internal void Step(float dt)
    {
    }
}
