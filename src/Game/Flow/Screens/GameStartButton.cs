/*
 * Moves the game to Play, which starts the play timer.
 */
using Orvo.Platform.Injection;

public sealed class GameStartButton : ButtonOrigin
{
    [Inject]
    private readonly IGamePhase _gamePhase = null!;

    public override void OnClick() => _gamePhase.ChangePhase(GamePhase.Play);
}
