/*
 * Steps one stage back and reloads, even at index 0.
 */
using Orvo.Platform.Injection;

public sealed class BackButton : ButtonOrigin
{
    [Inject]
    private readonly IGameMain _gameMain = null!;

    public override void OnClick() => _gameMain.ForceBaskStage();
}
