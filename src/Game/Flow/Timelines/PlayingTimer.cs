using Orvo.ClearJadge;
using Orvo.Platform.Injection;
using Orvo.Platform.Reactive;
using Orvo.Platform.Scenes;
using R3;

namespace Orvo.Timer;

/// <summary>
/// Starts a one-shot timer of the stage's play time when play begins and stops it at a clear or a miss, so a stage
/// cleared near the end is never failed afterwards. At time-up the judgement closes before the signal goes out.
/// </summary>
public sealed class PlayingTimer : Component, IPlayingTimer, IDisposable
{
    [Inject]
    private readonly IGamePhase _gamePhase = null!;

    [Inject]
    private readonly IClearJadgeManager _jadgeManager = null!;

    private readonly Subject<Unit> _timeUpSubject = new();
    private float _playTime;
    private IDisposable? disposableTimer;
    private double _startedAt = double.NaN;
    private double _stoppedAt = double.NaN;
    private bool _ended;

    public Observable<Unit> ObservableTimeUp => _timeUpSubject;

    public void SetTimeLimit(float time) => _playTime = time;

    public float TimeLimit => _playTime;

    /// <summary>Seconds of play left: the whole play time before play, frozen where a clear or a miss stopped it.</summary>
    public float RemainingTime
    {
        get
        {
            if (double.IsNaN(_startedAt))
            {
                return _playTime;
            }

            var now = double.IsNaN(_stoppedAt) ? Engine.Clock.Time : _stoppedAt;
            return Math.Clamp(_playTime - (float)(now - _startedAt), 0f, _playTime);
        }
    }

    /// <summary>Ends the play time at once; the running timer will not fire later. Does nothing once the stage has ended.</summary>
    public void ForceTimeUp()
    {
        disposableTimer?.Dispose();
        TimeUp();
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
        _gamePhase.ObservablePhase
            .Where(static phase => phase is global::GamePhase.Clear or global::GamePhase.Miss)
            .Subscribe(this, static (_, self) => self.End())
            .AddTo(this);
    }

    protected override void OnDestroyed() => Dispose();

    private void StartTimer()
    {
        // The handle is deliberately not tied to this component: a late firing after the scene is replaced reaches
        // no subscriber, because every time-up subscription belongs to a component of that scene.
        disposableTimer = Observable.Timer(TimeSpan.FromSeconds(_playTime), Engine.TimeProvider)
            .Take(1)
            .Subscribe(this, static (_, self) => self.TimeUp());
        _startedAt = Engine.Clock.Time;
        _stoppedAt = double.NaN;
        _ended = false;
    }

    // A clear, a miss or time-up ends the stage's play: the timer stops and can no longer fail it.
    private void End()
    {
        _ended = true;
        disposableTimer?.Dispose();
        disposableTimer = null;
        if (!double.IsNaN(_startedAt) && double.IsNaN(_stoppedAt))
        {
            _stoppedAt = Engine.Clock.Time;
        }
    }

    private void TimeUp()
    {
        if (_ended)
        {
            return;
        }

        End();
        _jadgeManager.CloseJudging();
        _timeUpSubject.OnNext(Unit.Default);
    }
}
