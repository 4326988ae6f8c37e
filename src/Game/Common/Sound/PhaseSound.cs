using Orvo.Platform.Injection;
using Orvo.Platform.Reactive;
using Orvo.Platform.Scenes;
using R3;

/// <summary>Plays a sound effect each time the phase becomes <see cref="phase"/> (the clear's fanfare, the miss's fall).</summary>
public sealed class PhaseSound : Component
{
    public GamePhase phase = GamePhase.Clear;

    public string sound = "clear";

    [Inject]
    private readonly IGamePhase _gamePhase = null!;

    protected override void OnStart() =>
        _gamePhase.ObservablePhase
            .Skip(1)
            .Where(this, static (p, self) => p == self.phase)
            .Subscribe(this, static (_, self) => self.Engine.Sound.Play(self.sound))
            .AddTo(this);
}
