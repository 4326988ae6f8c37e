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
        switch (phase)
        {
            case global::GamePhase.Title:
                _gamePhase.ChangePhase(global::GamePhase.Play);
                break;
            case global::GamePhase.Play:
                _gamePhase.ChangePhase(global::GamePhase.Miss);
                break;
        }
    }

    public void Dispose() => _clearSubscription?.Dispose();
}
