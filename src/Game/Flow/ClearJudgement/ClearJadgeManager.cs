using Orvo.Platform.Injection;
using R3;

namespace Orvo.ClearJadge;

/// <summary>
/// Counts entries minus exits of judged anchors into success areas and signals clear, once, when the count equals
/// the number of registered notifiers. One per stage scene.
/// </summary>
public sealed class ClearJadgeManager : IClearJadgeManager, IInitializable, IDisposable
{
    private readonly ReactiveProperty<int> _reactiveEnteredCount = new(0);
    private readonly Subject<Unit> _clearSubject = new();
    private int _successNumber;
    private IDisposable? _subscription;

    public Observable<Unit> ObservableClear => _clearSubject;

    public void Initialize()
    {
        // Skip the current 0, or a scene whose notifiers have not registered yet would clear at once.
        _subscription = _reactiveEnteredCount
            .Skip(1)
            .Where(this, static (count, self) => count == self._successNumber)
            .Take(1)
            .Subscribe(this, static (_, self) => self._clearSubject.OnNext(Unit.Default));
    }

    public void AddClearCounterMax() => _successNumber++;

    public void EnteredArea() => _reactiveEnteredCount.Value++;

    public void ExitedArea() => _reactiveEnteredCount.Value--;

    public void Dispose()
    {
        _subscription?.Dispose();
        _reactiveEnteredCount.Dispose();
        _clearSubject.Dispose();
    }
}
