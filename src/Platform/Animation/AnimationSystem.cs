namespace Orvo.Platform.Animation;

/// <summary>Runs the animation pass each frame after updates: clips, the IK pass, full-body IK, then ragdolls.</summary>
public sealed class AnimationSystem
{
    internal AnimationSystem(Engine engine) => Engine = engine;

    internal Engine Engine { get; }

    internal void Evaluate()
    {
    }
}
