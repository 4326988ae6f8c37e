using Orvo.ClearJadge;
using Orvo.Platform.Injection;
using R3;

namespace Orvo.GamePhase;

/// <summary>Turns the clear judgement and finished timelines into phase changes; one per stage scene.</summary>
public sealed class GamePhaseManager : IGamePhaseManager, IInitializable, IDisposable
{
    [Inject]
    private readonly IGamePhase _gamePhase = null!;

    [Inject]
    private readonly IClearJadgeManager _clearJadge = null!;

    private IDisposable? _clearSubscription;

    public void Initialize()
    {
        // Not tied to a component: it ends after the first signal or with the scene's scope.
        _clearSubscription = _clearJadge.ObservableClear.Take(1).Subscribe(this, static (_, self) => self._gamePhase.ChangePhase(global::GamePhase.Clear));
    }

    public void FinishedTimeLine(global::GamePhase phase)
    {
        // An ending counts only in the phase it ends: a failure sequence finishing after a clear must not turn the
        // cleared stage into a miss, nor an introduction ending late restart play.
        switch (phase)
        {
            case global::GamePhase.Title when _gamePhase.Phase == global::GamePhase.Title:
                _gamePhase.ChangePhase(global::GamePhase.Play);
                break;
            case global::GamePhase.Play when _gamePhase.Phase == global::GamePhase.Play:
                _gamePhase.ChangePhase(global::GamePhase.Miss);
                break;
        }
    }

    public void Dispose() => _clearSubscription?.Dispose();
}
