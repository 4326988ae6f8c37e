/*
 * Keeps the raw stage index, which may exceed the number of scene names, and wraps it only when a
 * scene is looked up.
 */
using R3;

public sealed class GameProgressDomain : IGameProgress, IDisposable
{
    private readonly Subject<Unit> _backSubject = new();
    private int _currentIndex;
    private int _namesCount;

    public Observable<Unit> ObservableBackStage => _backSubject;

    /// <summary>
    /// With 3 names, index 7 gives 1; the zero check prevents a division by zero.
    /// </summary>
    public int GetGameModeIndex() => _namesCount == 0 ? _currentIndex : _currentIndex % _namesCount;

    public int GetStageIndex() => _currentIndex;

    public int GetStageNumber() => _currentIndex + 1;

    public void SetGameModeIndex(int index) => _currentIndex = index;

    public void SetNamesCount(int count) => _namesCount = count;

    public void ForceBackStage()
    {
        if (_currentIndex > 0)
        {
            _currentIndex--;
        }

        // Sent after the decrement, so subscribers read the new index.
        _backSubject.OnNext(Unit.Default);
    }

    public void Dispose() => _backSubject.Dispose();
}
