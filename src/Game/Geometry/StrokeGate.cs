using Orvo.Platform.Injection;
using Orvo.Platform.Physics;
using Orvo.Platform.Reactive;
using Orvo.Platform.Scenes;
using R3;

/// <summary>
/// Holds a drawing stage's ball behind its gate until the player has drawn a first stroke during play (or pressed
/// the stage's GO button), so the play time is spent drawing rather than watching the ball fall past a ramp that is
/// not there yet.
/// </summary>
public sealed class StrokeGate : Component
{
    /// <summary>The object that holds the ball back; switched off to let it go.</summary>
    public SceneObject? gate;

    /// <summary>The ball, woken when the gate opens.</summary>
    public RigidBody? ball;

    [Inject]
    private readonly IDraw _draw = null!;

    [Inject]
    private readonly IGamePhase _gamePhase = null!;

    /// <summary>True once the gate has opened.</summary>
    public bool IsOpen { get; private set; }

    protected override void OnCreate()
    {
        _draw.ObservableFinishDraw
            .Where(this, static (_, self) => self._gamePhase.Phase == global::GamePhase.Play)
            .Take(1)
            .Subscribe(this, static (_, self) => self.Open())
            .AddTo(this);
    }

    /// <summary>Lets the ball go, once and only during play.</summary>
    public void Open()
    {
        if (IsOpen || _gamePhase.Phase != global::GamePhase.Play)
        {
            return;
        }

        IsOpen = true;
        gate?.SetActive(false);
        ball?.WakeUp();
    }
}
