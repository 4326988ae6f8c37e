/*
 * Creation resets the phase to Title before start subscribes to endings. Clear or Miss then
 * triggers a haptic and a timer tied to this component. When it fires, the scene reloads and Title
 * returns.
 */
using KestLib.Manager;
using Orvo.Platform.Injection;
using Orvo.Platform.Reactive;
using Orvo.Platform.Scenes;
using R3;

/// <summary>The stage scene's main component: sets the frame rate and Title, and reloads 3.5 s after a clear or a miss.</summary>
public sealed class GameMainBehaviour : Component
{
    /// <summary>
    /// Matches the default NextCountdown.reloadAt, so its bar fills as the reload happens.
    /// </summary>
    private static readonly TimeSpan s_reloadDelay = TimeSpan.FromSeconds(3.5);

    [Inject]
    private readonly IGameMain _gameMain = null!;

    [Inject]
    private readonly IGamePhase _gamePhase = null!;

    protected override void OnCreate()
    {
        Engine.Clock.TargetFrameRate = 60;
        // Subscribers receive the current phase at once, so a leftover Clear would schedule
        // another reload in OnStart.
        _gamePhase.ChangePhase(GamePhase.Title);
    }

    protected override void OnStart()
    {
        _gamePhase.ObservablePhase
            .Where(static phase => phase is GamePhase.Clear or GamePhase.Miss)
            .Subscribe(this, static (_, self) => self.ReloadWithDelay())
            .AddTo(this);
    }

    private void ReloadWithDelay()
    {
        TapticManager.Notification(NotificationFeedback.Success);
        Observable.Timer(s_reloadDelay, Engine.TimeProvider)
            .Subscribe(this, static (_, self) =>
            {
                // After a clear, GameProgressBehaviour has already advanced the index; a miss
                // reloads the same stage.
                self._gameMain.ReloadScene();
                self._gamePhase.ChangePhase(GamePhase.Title);
            })
            .AddTo(this);
    }
}
