namespace Orvo.Platform.Tweening;

/// <summary>Advances every running tween once per frame, after the components' updates.</summary>
public sealed class TweenRunner
{
    internal TweenRunner(Engine engine) => Engine = engine;

    internal Engine Engine { get; }

    internal void Update()
    {
    }
}
