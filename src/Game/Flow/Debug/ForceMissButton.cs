/*
 * A click moves the injected phase to Miss, whichever phase is current.
 */
using Orvo.Platform.Injection;

namespace InGame.DebugMode;

public sealed class ForceMissButton : ButtonOrigin
{
    [Inject]
    private readonly IGamePhase _gamePhase = null!;

    public override void OnClick() => _gamePhase.ChangePhase(GamePhase.Miss);
}
