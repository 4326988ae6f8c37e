using Orvo.Platform.Diagnostics;
using R3;

/// <summary>Holds the phase; one per scope that binds it. The project-scope one carries the phase across stage loads.</summary>
public sealed class GamePhaseDomain(Log log) : IGamePhase, IDisposable
{
    private readonly ReactiveProperty<GamePhase> _phase = new(GamePhase.Title);

    public Observable<GamePhase> ObservablePhase => _phase;

    public GamePhase Phase => _phase.Value;

    public void ChangePhase(GamePhase phase)
    {
        if (phase == _phase.Value)
        {
            return;
        }

        _phase.Value = phase;
        log.Info("ChangePhase " + PhaseName(phase));
    }

    public void Dispose() => _phase.Dispose();

    private static string PhaseName(GamePhase phase) => phase switch
    {
        GamePhase.Title => "Title",
        GamePhase.Play => "Play",
        GamePhase.Clear => "Clear",
        GamePhase.Miss => "Miss",
        _ => phase.ToString(),
    };
}
