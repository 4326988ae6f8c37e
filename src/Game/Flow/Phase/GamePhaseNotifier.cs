using Orvo.Platform.Injection;
using Orvo.Platform.Scenes;

namespace Orvo.GamePhase;

/// <summary>Sits on an object a timeline switches on at its end; each enable reports that timeline as finished.</summary>
public sealed class GamePhaseNotifier : Component
{
    public global::GamePhase gamePhase;

    [Inject]
    private readonly IGamePhaseManager _phaseManager = null!;

    protected override void OnEnabled() => _phaseManager.FinishedTimeLine(gamePhase);
}
