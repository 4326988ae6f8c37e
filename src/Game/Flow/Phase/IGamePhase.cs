using R3;

/// <summary>The current-phase service.</summary>
public interface IGamePhase
{
    /// <summary>The phase as a reactive value: a subscriber receives the current phase at once, then every change.</summary>
    Observable<GamePhase> ObservablePhase { get; }

    /// <summary>The current phase.</summary>
    GamePhase Phase { get; }

    void ChangePhase(GamePhase phase);
}
