/*
 * Holds one stage's timelines and a miss pattern number for the phase and time-up subscriptions.
 * The setters only store values that the handlers read when they fire, so the last call before
 * time-up wins. Until timelines are set, the empty default makes both handlers do nothing.
 */
using Orvo.Platform.Injection;
using Orvo.Platform.Reactive;
using Orvo.Platform.Scenes;
using Orvo.Timer;
using R3;

namespace Orvo.TimeLine;

/// <summary>Pauses the introduction when play begins and plays the chosen failure sequence at time-up.</summary>
public sealed class TimeLineManager : Component, ITimeLineManager
{
    [Inject]
    private readonly IGamePhase _gamePhase = null!;

    [Inject]
    private readonly IPlayingTimer _playingTimer = null!;

    private StageTimeLines _timeLines = new(null, [], null);
    private int _missPatternNumber;

    public void SetTimeLines(StageTimeLines timeLines) => _timeLines = timeLines;

    public void SetMissPatterNumber(int number) => _missPatternNumber = number;

    protected override void OnCreate()
    {
        _gamePhase.ObservablePhase
            .Where(static phase => phase == global::GamePhase.Play)
            .Subscribe(this, static (_, self) => self._timeLines.Introductory?.Pause())
            .AddTo(this);
        _playingTimer.ObservableTimeUp
            .Subscribe(this, static (_, self) => self.TimeUp())
            .AddTo(this);
    }

    private void TimeUp()
    {
        if (_timeLines.FailureList.Count == 0)
        {
            // A stage without separate failure sequences carries its failure after the introduction's pause point.
            _timeLines.Introductory?.Play();
            return;
        }

        // The unsigned casts let one comparison reject both ends: with 2 sequences, 2 fails, and
        // so does -1, which becomes 4294967295.
        if ((uint)_missPatternNumber >= (uint)_timeLines.FailureList.Count)
        {
            Engine.Log.Warning($"TimeLineManager on '{Name}': miss pattern {_missPatternNumber} has no failure sequence; playing sequence 0");
            _missPatternNumber = 0;
        }

        var failure = _timeLines.FailureList[_missPatternNumber];
        // Switched on before Play so that a sequence whose object is kept inactive can run.
        failure.Owner.SetActive(true);
        failure.Play();
    }
}
