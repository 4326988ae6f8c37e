/*
 * Asks the gate afresh on each gated call and forwards to the SDK only when it opens, so no answer
 * is cached here.
 */
using Orvo.Platform.OutsideServices;
using Orvo.Platform.Storage;

namespace KestLib.Manager;

/// <summary>The game-analytics gate as a run-wide service: gated initialise and progression events, ungated design events and dimension.</summary>
public sealed class GameAnalyticsHelper(IGameAnalyticsSdk gameAnalytics, Preferences prefs) : IGameAnalyticsHelper
{
    /// <summary>
    /// Not a pure check: a passing call writes the key to the preferences, and an empty platform
    /// list throws, which the gated methods pass on.
    /// </summary>
    public bool CanUseGA() => GameAnalyticsGate.CanUseGA(gameAnalytics, prefs);

    public void Init()
    {
        if (CanUseGA())
        {
            gameAnalytics.Initialize();
        }
    }

    public void SendGameStart()
    {
        if (CanUseGA())
        {
            gameAnalytics.NewProgressionEvent(ProgressionStatus.Start, "game");
        }
    }

    public void SendGameFinish(int score)
    {
        if (CanUseGA())
        {
            gameAnalytics.NewProgressionEvent(ProgressionStatus.Complete, "game", score);
        }
    }

    /// <summary>
    /// Reaches the SDK even when the stored key differs and Init therefore did nothing.
    /// </summary>
    public void SendOriginalEvent(string eventName) => gameAnalytics.NewDesignEvent(eventName);

    public void SetDimension02(string name) => gameAnalytics.SetCustomDimension02(name);
}
