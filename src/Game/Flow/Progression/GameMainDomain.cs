using Orvo.Platform.Diagnostics;
using Orvo.Platform.Injection;
using Orvo.Platform.Scenes;
using R3;

/// <summary>Reloads the stage scene of the current index; one per stage scene.</summary>
public sealed class GameMainDomain(SceneManager scenes, Log log, TimeProvider time) : IGameMain
{
    [Inject]
    private readonly SceneNames _sceneNames = null!;

    [Inject]
    private readonly IGameProgress _gameProgress = null!;

    [Inject]
    private readonly IGamePhase _gamePhase = null!;

    public void ReloadScene() => scenes.Load(_sceneNames.names[_gameProgress.GetGameModeIndex()]);

    public void ForceClear()
    {
        log.Info("ForceClear");
        _gamePhase.ChangePhase(GamePhase.Clear);

        // Deliberately not tied to a component: it must fire once even though the scene is about to go.
        Observable.Timer(TimeSpan.FromSeconds(0.1), time).Subscribe(this, static (_, self) =>
        {
            self.ReloadScene();
            self._gamePhase.ChangePhase(GamePhase.Title);
        });
    }

    public void ForceBaskStage()
    {
        _gameProgress.ForceBackStage();
        ReloadScene();
    }
}
