using KestLib.Manager;
using Orvo.Platform.Injection;
using Orvo.Platform.OutsideServices;
using Orvo.Platform.Scenes;

/// <summary>
/// The game-analytics gate as a scene component: at creation it initialises the SDK and survives scene loads
/// when the gate opens, and otherwise ends with its scene.
/// </summary>
public sealed class GameAnalyticsManager : Component
{
    [Inject]
    private readonly IGameAnalyticsSdk _gameAnalytics = null!;

    public bool CanUseGA() => GameAnalyticsGate.CanUseGA(_gameAnalytics, Engine.Prefs);

    public void SendGameStart()
    {
        if (CanUseGA())
        {
            _gameAnalytics.NewProgressionEvent(ProgressionStatus.Start, "game");
        }
    }

    public void SendGameFinish(int score)
    {
        if (CanUseGA())
        {
            _gameAnalytics.NewProgressionEvent(ProgressionStatus.Complete, "game", score);
        }
    }

    public void SendOriginalEvent(string eventName) => _gameAnalytics.NewDesignEvent(eventName);

    public void SetDimension02(string name) => _gameAnalytics.SetCustomDimension02(name);

    protected override void OnCreate()
    {
        if (!CanUseGA())
        {
            return;
        }

        _gameAnalytics.Initialize();
        Engine.Scenes.MarkPersistent(Owner);
    }
}
