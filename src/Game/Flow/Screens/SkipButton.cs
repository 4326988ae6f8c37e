/*
 * Forces the Clear phase; the scene reload follows 0.1 seconds later.
 */
using Orvo.Platform.Injection;

public sealed class SkipButton : ButtonOrigin
{
    [Inject]
    private readonly IGameMain _gameMain = null!;

    public override void OnClick()
    {
        base.OnClick();
        _gameMain.ForceClear();
    }
}
