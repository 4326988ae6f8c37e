using Orvo.Platform.Injection;
using Orvo.Platform.Reactive;
using Orvo.Platform.Rendering;
using R3;

/// <summary>Plays the particle system on its object each time the phase becomes the configured one (at once if it already is).</summary>
public sealed class ParticlePlayer : AffectedGameState
{
    [Inject]
    private readonly IGamePhase _gamePhase = null!;

    [Orvo.Platform.Content.Configured]
    private readonly GamePhase _phase = default;

    private ParticleSystem? _particles;

    protected override void StartAction()
    {
        base.StartAction();
        _particles = GetComponent<ParticleSystem>()
            ?? throw new InvalidOperationException($"ParticlePlayer on '{Name}' needs a ParticleSystem on the same object");
        _gamePhase.ObservablePhase
            .Where(this, static (phase, self) => phase == self._phase)
            .Subscribe(this, static (_, self) => self._particles!.Play())
            .AddTo(this);
    }
}
