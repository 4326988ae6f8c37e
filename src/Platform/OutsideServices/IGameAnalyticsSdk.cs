namespace Orvo.Platform.OutsideServices;

/// <summary>The outside game-analytics service's SDK, as far as the game uses it.</summary>
public interface IGameAnalyticsSdk
{
    /// <summary>The SDK's settings (game keys per platform).</summary>
    GameAnalyticsSettings Settings { get; }

    bool IsInitialized { get; }

    /// <summary>Whether events are submitted; switched by the player's opt-out choice.</summary>
    bool IsEventSubmissionEnabled { get; }

    void Initialize();

    void NewProgressionEvent(ProgressionStatus status, string progression01);

    void NewProgressionEvent(ProgressionStatus status, string progression01, int score);

    void NewDesignEvent(string eventName);

    void SetCustomDimension02(string dimension);

    void SetEnabledEventSubmission(bool enabled);
}
