using R3;

namespace Orvo.ClearJadge;

public interface IClearJadgeManager
{
    /// <summary>One more anchor must be inside for a clear.</summary>
    void AddClearCounterMax();

    void EnteredArea();

    void ExitedArea();

    Observable<Unit> ObservableClear { get; }
}
