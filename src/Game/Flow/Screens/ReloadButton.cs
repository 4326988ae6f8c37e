/*
 * Reloads the current stage's scene, leaving the stage index as it is.
 */
using Orvo.Platform.Injection;

public sealed class ReloadButton : ButtonOrigin
{
    [Inject]
    private readonly IGameMain _gameMain = null!;

    public override void OnClick()
    {
        base.OnClick();
        _gameMain.ReloadScene();
    }
}
