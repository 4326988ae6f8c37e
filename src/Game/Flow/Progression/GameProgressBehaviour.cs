using InGame.DebugMode;
using Orvo.Platform.Injection;
using Orvo.Platform.Reactive;
using Orvo.Platform.Scenes;
using R3;

/// <summary>Loads the stage index at creation, advances and saves it on clear (once per scene), saves it after a step back.</summary>
public sealed class GameProgressBehaviour : Component
{
    private const string GameModeIndexKey = "GameModeIndex";

    [Inject]
    private readonly IGameProgress _gameProgress = null!;

    [Inject]
    private readonly IGamePhase _gamePhase = null!;

    [Inject]
    private readonly SceneNames _sceneNames = null!;

    private bool _hasClear;

    protected override void OnCreate()
    {
        var saved = Engine.Prefs.GetInt(GameModeIndexKey, 0);
        if (saved < 0)
        {
            // No step of the game goes below stage 0; a negative value was written by hand and would index before
            // the scene list, so it is read as absent.
            Engine.Log.Warning($"preference \"{GameModeIndexKey}\" holds {saved.ToString(System.Globalization.CultureInfo.InvariantCulture)}; a stage index is 0 or more, so the first stage is played");
            saved = 0;
        }

        var debugStage = DebugData.DebugStageIndex;
        _gameProgress.SetGameModeIndex(debugStage > 0 ? debugStage - 1 : saved);
        _gameProgress.SetNamesCount(_sceneNames.names.Count);
        _gamePhase.ObservablePhase
            .Where(static phase => phase == GamePhase.Clear)
            .Subscribe(this, static (_, self) => self.OnClear())
            .AddTo(this);
        _gameProgress.ObservableBackStage
            .Subscribe(this, static (_, self) => self.Engine.Prefs.SetInt(GameModeIndexKey, self._gameProgress.GetStageIndex()))
            .AddTo(this);
    }

    private void OnClear()
    {
        // A second Clear in the same scene, such as a skip after a win, must not advance the index
        // again.
        if (_hasClear)
        {
            return;
        }

        _hasClear = true;
        var next = _gameProgress.GetStageIndex() + 1;
        Engine.Log.Info("NextStage " + next.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _gameProgress.SetGameModeIndex(next);
        Engine.Prefs.SetInt(GameModeIndexKey, next);
    }
}
