using Orvo.Platform.Injection;
using Orvo.Platform.Scenes;

/// <summary>The master scene's one action: open the stage scene of the saved stage.</summary>
public sealed class GameMaster : Component
{
    [Inject]
    private readonly SceneNames _sceneNames = null!;

    [Inject]
    private readonly IGameProgress _gameProgress = null!;

    protected override void OnStart() => Engine.Scenes.Load(_sceneNames.names[_gameProgress.GetGameModeIndex()]);
}
