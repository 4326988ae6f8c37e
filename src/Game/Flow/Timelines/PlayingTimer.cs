using Orvo.Platform.Injection;
using Orvo.Platform.Reactive;
using Orvo.Platform.Scenes;
using R3;

namespace Orvo.Timer;

/// <summary>Starts a one-shot timer of the stage's play time each time play begins; nothing stops it on a clear or a miss.</summary>
public sealed class PlayingTimer : Component, IPlayingTimer, IDisposable
{
    [Inject]
    private readonly IGamePhase _gamePhase = null!;

    private readonly Subject<Unit> _timeUpSubject = new();
    private float _playTime;
    private IDisposable? disposableTimer;

    public Observable<Unit> ObservableTimeUp => _timeUpSubject;

    public void SetTimeLimit(float time) => _playTime = time;

    /// <summary>Ends the play time at once; the running timer will not fire later.</summary>
    public void ForceTimeUp()
    {
        disposableTimer?.Dispose();
        _timeUpSubject.OnNext(Unit.Default);
    }

    public void Dispose()
    {
        disposableTimer?.Dispose();
        _timeUpSubject.Dispose();
    }

    protected override void OnStart()
    {
        _gamePhase.ObservablePhase
            .Where(static phase => phase == global::GamePhase.Play)
            .Subscribe(this, static (_, self) => self.StartTimer())
            .AddTo(this);
    }

    protected override void OnDestroyed() => Dispose();

    private void StartTimer()
    {
        // The handle is deliberately not tied to this component: a late firing after the scene is replaced reaches
        // no subscriber, because every time-up subscription belongs to a component of that scene.
        disposableTimer = Observable.Timer(TimeSpan.FromSeconds(_playTime), Engine.TimeProvider)
            .Take(1)
            .Subscribe(this, static (_, self) => self._timeUpSubject.OnNext(Unit.Default));
    }
}
