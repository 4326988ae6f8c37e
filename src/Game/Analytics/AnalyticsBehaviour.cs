using KestLib.Manager;
using KestLib.Utility;
using Orvo.Platform.Injection;
using Orvo.Platform.Scenes;
using R3;

namespace KestLib.Analytics;

/// <summary>
/// Turns phase changes into gameplay events on the bus: Play sends "level_start" (first play of the stage only)
/// and "game_start", Clear sends "level_complete" (first clear only) and "game_end". It lives for the whole run,
/// survives scene loads, and must be injected from the project scope so it sees the run-wide phase and progress.
/// </summary>
public sealed class AnalyticsBehaviour : Component
{
    // Injected for the remote-configuration hooks; no event of this game goes through it.
    [Inject]
    internal readonly IGameAnalyticsHelper _gameAnalyticsHelper = null!;

    [Inject]
    private readonly IAnalyticsManager _analyticsManager = null!;

    [Inject]
    private readonly IGamePhase _gamePhase = null!;

    [Inject]
    private readonly IGameProgress _gameProgress = null!;

    private string? _currentSceneName;

    /// <summary>Remote configuration hook; nothing to do in this game.</summary>
    public void CompleteRemoteConfig()
    {
    }

    public void SendEvent(string eventName, Dictionary<string, object> dict) => _analyticsManager.SendEvent(eventName, dict);

    public void OnActiveSceneChanged(Scene? prev, Scene next)
    {
        _currentSceneName = next.Name;
        Engine.Log.Info(_currentSceneName);
    }

    public void ChangedPhase(GamePhase phase)
    {
        switch (phase)
        {
            case GamePhase.Clear:
                SendGameClearEvent();
                break;
            case GamePhase.Play:
                SendPlayStartEvent();
                break;
            default:
                break;
        }
    }

    public void SendPlayStartEvent()
    {
        var stageNumber = _gameProgress.GetStageIndex() + 1;
        var version = CommonUtil.DownloadVersion();
        if (CommonUtil.IsFirstPlay(stageNumber))
        {
            CommonUtil.FinishFirstPlay(stageNumber);
            SendEvent("level_start", new Dictionary<string, object> { { "level_index", stageNumber }, { "dl_version", version } });
        }

        // Null until the first scene change has been seen; the store keeps it as a JSON null.
        SendEvent("game_start", new Dictionary<string, object> { { "stage_no", stageNumber }, { "game_mode", _currentSceneName! } });
    }

    public void SendGameClearEvent()
    {
        var stageNumber = _gameProgress.GetStageIndex() + 1;
        var version = CommonUtil.DownloadVersion();
        if (CommonUtil.IsFirstClear(stageNumber))
        {
            CommonUtil.FinishFirstClear(stageNumber);
            SendEvent("level_complete", new Dictionary<string, object> { { "level_index", stageNumber }, { "dl_version", version } });
        }

        SendEvent("game_end", new Dictionary<string, object> { { "stage_no", stageNumber }, { "game_mode", _currentSceneName! } });
    }

    /// <summary>To be called by an advertising layer after an interstitial was shown; this game has none.</summary>
    public void ShowedInterstitial() =>
        SendEvent("watch_interstitial", new Dictionary<string, object> { { "stage_no", _gameProgress.GetStageIndex() + 1 }, { "dl_version", CommonUtil.DownloadVersion() } });

    protected override void OnCreate()
    {
        // Both registrations last for the run on purpose: this object outlives every scene.
        Engine.Scenes.ActiveSceneChanged += OnActiveSceneChanged;
        _gamePhase.ObservablePhase.Subscribe(ChangedPhase);
        Engine.Scenes.MarkPersistent(Owner);
    }
}
