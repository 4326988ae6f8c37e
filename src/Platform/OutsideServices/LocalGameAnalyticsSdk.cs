using System.Globalization;
using Orvo.Platform.Diagnostics;

namespace Orvo.Platform.OutsideServices;

/// <summary>
/// A local stand-in for the game-analytics SDK: it keeps the SDK's state, logs each call and records it in
/// <see cref="Calls"/>, and sends nothing anywhere.
/// </summary>
public sealed class LocalGameAnalyticsSdk(GameAnalyticsSettings settings, Log log) : IGameAnalyticsSdk
{
    private readonly CallRecord _calls = new();

    public GameAnalyticsSettings Settings { get; } = settings;

    public bool IsInitialized { get; private set; }

    public bool IsEventSubmissionEnabled { get; private set; } = true;

    /// <summary>Every call in order, for example "Initialize", "ProgressionEvent Complete game 12", "SetCustomDimension02 x".</summary>
    public IReadOnlyList<string> Calls => _calls.Calls;

    public void Initialize()
    {
        IsInitialized = true;
        Record("Initialize");
    }

    public void NewProgressionEvent(ProgressionStatus status, string progression01) => Record($"ProgressionEvent {status} {progression01}");

    public void NewProgressionEvent(ProgressionStatus status, string progression01, int score) =>
        Record(string.Create(CultureInfo.InvariantCulture, $"ProgressionEvent {status} {progression01} {score}"));

    public void NewDesignEvent(string eventName) => Record("DesignEvent " + eventName);

    public void SetCustomDimension02(string dimension) => Record("SetCustomDimension02 " + dimension);

    public void SetEnabledEventSubmission(bool enabled)
    {
        IsEventSubmissionEnabled = enabled;
        Record("SetEnabledEventSubmission " + (enabled ? "true" : "false"));
    }

    private void Record(string call)
    {
        _calls.Add(call);
        log.Info("game analytics (local stand-in, nothing sent): " + call);
    }
}
