/*
 * Runs a subclass's hooks as its component starts up and as the game phase changes. OnCreate calls
 * AwakeAction and then subscribes, and ChangedPhase picks the matching state step. The stream
 * hands over its current value on subscribing, so a state step runs before StartAction.
 */
using Orvo.Platform.Injection;
using Orvo.Platform.Reactive;
using Orvo.Platform.Scenes;
using R3;

/// <summary>Base of phase-driven components: each received phase is dispatched to one of four state steps.</summary>
public abstract class AffectedGameState : Component
{
    [Inject]
    private readonly IGamePhase _gamePhase = null!;

    protected virtual void AwakeAction()
    {
    }

    protected virtual void StartAction()
    {
    }

    protected virtual void StateIsTitle()
    {
    }

    protected virtual void StateIsPlaying()
    {
    }

    protected virtual void StateIsClear()
    {
    }

    protected virtual void StateIsMiss()
    {
    }

    protected sealed override void OnCreate()
    {
        // Must precede the subscription, which dispatches the current phase at once: in Play,
        // StateIsPlaying would otherwise run before AwakeAction had prepared the subclass.
        AwakeAction();
        _gamePhase.ObservablePhase.Subscribe(this, static (phase, self) => self.ChangedPhase(phase)).AddTo(this);
    }

    protected sealed override void OnStart() => StartAction();

    protected void ChangedPhase(GamePhase phase)
    {
        switch (phase)
        {
            case GamePhase.Title:
                StateIsTitle();
                break;
            case GamePhase.Play:
                StateIsPlaying();
                break;
            case GamePhase.Clear:
                StateIsClear();
                break;
            case GamePhase.Miss:
                StateIsMiss();
                break;
        }
    }
}
