/*
 * Forwards the kit's calls to the attribution, game-analytics and social layers handed to the
 * constructor. Attribution calls first pass through the private Attribution method, which turns
 * the key into an instance or returns null, and a null makes the caller skip its call. The other
 * calls go straight through and need no key. WynKit makes one adapter per engine, so the warning
 * flag lasts as long as that engine's adapter.
 */
using Orvo.Platform.Diagnostics;
using Orvo.Platform.OutsideServices;

namespace Wyn;

/// <summary>
/// The kit's SDK calls on the outside-service layers of a run. Without an attribution API key the attribution
/// calls are skipped, with one warning for the whole run.
/// </summary>
public sealed class WynServiceSdks(IAttributionSdk attribution, IGameAnalyticsSdk gameAnalytics, ISocialSdk social, Log log) : IWynSdks
{
    private bool _warnedNoKey;

    public bool SocialIsInitialized => social.IsInitialized;

    public void AttributionOptIn(string apiKey) => Attribution(apiKey)?.OptIn();

    public void AttributionOptOut(string apiKey) => Attribution(apiKey)?.OptOut();

    public void AttributionConnect(string apiKey) => Attribution(apiKey)?.Connect();

    public void AttributionSendEvent(string apiKey, string eventName, string? eventValue)
    {
        if (Attribution(apiKey) is not { } instance)
        {
            return;
        }

        // Null means the event has no value and selects the name-only overload; an empty string is
        // still sent as a value.
        if (eventValue is null)
        {
            instance.SendEvent(eventName);
        }
        else
        {
            instance.SendEvent(eventName, eventValue);
        }
    }

    public void AttributionUpdateConversionValue(string apiKey, int value) => Attribution(apiKey)?.UpdateConversionValue(value);

    public void GameAnalyticsSetEventSubmission(bool enabled) => gameAnalytics.SetEnabledEventSubmission(enabled);

    public void SocialSetDataProcessingOptions(IReadOnlyList<string> options) => social.SetDataProcessingOptions(options);

    public void SocialSetDataProcessingOptions(IReadOnlyList<string> options, int country, int state) =>
        social.SetDataProcessingOptions(options, country, state);

    public void SocialSetAutoLogAppEvents(bool enabled) => social.AutoLogAppEventsEnabled = enabled;

    /// <summary>
    /// The key is checked on every call, so calls work as soon as a key is passed, even after
    /// earlier ones were skipped.
    /// </summary>
    private IAttributionInstance? Attribution(string? apiKey)
    {
        if (!string.IsNullOrEmpty(apiKey))
        {
            return attribution.GetInstance(apiKey);
        }

        if (!_warnedNoKey)
        {
            // Shared by all attribution calls: an opt-in followed by three events without a key
            // logs one line, not four.
            _warnedNoKey = true;
            log.Warning($"no attribution API key is configured (content/config/attribution.json $.apiKey or the environment variable {AttributionSettings.EnvironmentVariable}); the privacy kit does not call the attribution SDK");
        }

        return null;
    }
}
