using Orvo.Platform.Injection;
using Orvo.Platform.Scenes;

namespace Orvo.Stage;

/// <summary>Activates the stage variant chosen by the stage index.</summary>
public sealed class StageManager : Component
{
    public List<SceneObject> stages = [];

    [Inject]
    private readonly IGameProgress _gameProgress = null!;

    protected override void OnStart()
    {
        var i = _gameProgress.GetStageIndex() % stages.Count;
        stages[i].SetActive(true);
    }
}
