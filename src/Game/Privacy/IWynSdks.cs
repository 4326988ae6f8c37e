namespace Wyn;

/// <summary>
/// The outside SDK calls the kit makes: the attribution SDK (an instance per API key), the game-analytics SDK and
/// the social SDK. <see cref="WynServiceSdks"/> passes them to the run's outside-service layers.
/// </summary>
public interface IWynSdks
{
    void AttributionOptIn(string apiKey);

    void AttributionOptOut(string apiKey);

    void AttributionConnect(string apiKey);

    void AttributionSendEvent(string apiKey, string eventName, string? eventValue);

    void AttributionUpdateConversionValue(string apiKey, int value);

    void GameAnalyticsSetEventSubmission(bool enabled);

    bool SocialIsInitialized { get; }

    /// <summary>Sets the data-processing options without a region; the empty list clears them.</summary>
    void SocialSetDataProcessingOptions(IReadOnlyList<string> options);

    void SocialSetDataProcessingOptions(IReadOnlyList<string> options, int country, int state);

    void SocialSetAutoLogAppEvents(bool enabled);
}
