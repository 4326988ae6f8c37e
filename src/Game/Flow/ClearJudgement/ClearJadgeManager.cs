using Orvo.Platform.Injection;
using Orvo.Platform.Scenes;
using R3;

namespace Orvo.ClearJadge;

/// <summary>
/// Judges the pose: the count is the number of anchors that each hold a success area of their own (a largest
/// matching of anchors to the areas they touch), so one limb in two areas, or two limbs in one area, fill one goal.
/// It signals clear, once, when the count reaches the number of registered notifiers while play is on. One per
/// stage scene.
/// </summary>
public sealed class ClearJadgeManager : IClearJadgeManager, IInitializable, IDisposable
{
    [Inject]
    private readonly IGamePhase _gamePhase = null!;

    private readonly ReactiveProperty<int> _reactiveEnteredCount = new(0);
    private readonly Subject<Unit> _clearSubject = new();
    private readonly AreaMatching _matching = new();
    private int _successNumber;
    private bool _isJudging;
    private bool _closed;
    private IDisposable? _subscription;
    private IDisposable? _phaseSubscription;

    public Observable<Unit> ObservableClear => _clearSubject;

    public bool IsJudging => _isJudging;

    /// <summary>Anchors that currently hold an area of their own.</summary>
    public int EnteredCount => _reactiveEnteredCount.Value;

    public void Initialize()
    {
        // Skip the current 0, or a scene whose notifiers have not registered yet would clear at once. A pose
        // reached before play or after it has ended is not a clear.
        _subscription = _reactiveEnteredCount
            .Skip(1)
            .Where(this, static (count, self) => self._isJudging && count == self._successNumber)
            .Take(1)
            .Subscribe(this, static (_, self) => self.Clear());
        _phaseSubscription = _gamePhase.ObservablePhase
            .Subscribe(this, static (phase, self) => self._isJudging = phase == global::GamePhase.Play && !self._closed);
    }

    public void AddClearCounterMax() => _successNumber++;

    public void EnteredArea(SceneObject anchor, SceneObject area)
    {
        _matching.Add(anchor, area);
        _reactiveEnteredCount.Value = _matching.Size;
    }

    public void ExitedArea(SceneObject anchor, SceneObject area)
    {
        _matching.Remove(anchor, area);
        _reactiveEnteredCount.Value = _matching.Size;
    }

    public void CloseJudging()
    {
        _closed = true;
        _isJudging = false;
    }

    public void Dispose()
    {
        _subscription?.Dispose();
        _phaseSubscription?.Dispose();
        _reactiveEnteredCount.Dispose();
        _clearSubject.Dispose();
    }

    private void Clear()
    {
        CloseJudging();
        _clearSubject.OnNext(Unit.Default);
    }
}
