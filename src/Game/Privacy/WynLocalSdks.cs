/*
 * Implements the kit's SDK interface by adding one line of text per call to a list. Once set as
 * WynKit.Sdks, it lets a caller run the kit's code and compare Calls with the expected lines, in
 * order. SocialIsInitialized is plain settable state; while it is false, WynOptOut skips its
 * social calls.
 */
namespace Wyn;

/// <summary>
/// A local stand-in for the SDKs: it records every call in order (API keys left out) and sends nothing anywhere.
/// </summary>
public sealed class WynLocalSdks : IWynSdks
{
    private readonly List<string> _calls = [];

    /// <summary>
    /// This is the live list, not a copy: later calls appear in it, and Clear empties it for
    /// whoever holds it.
    /// </summary>
    public IReadOnlyList<string> Calls => _calls;

    public bool SocialIsInitialized { get; set; }

    public void Clear() => _calls.Clear();

    public void AttributionOptIn(string apiKey) => _calls.Add("attribution.optIn");

    public void AttributionOptOut(string apiKey) => _calls.Add("attribution.optOut");

    public void AttributionConnect(string apiKey) => _calls.Add("attribution.connect");

    public void AttributionSendEvent(string apiKey, string eventName, string? eventValue) =>
        _calls.Add(eventValue is null ? $"attribution.event {eventName}" : $"attribution.event {eventName}={eventValue}");

    public void AttributionUpdateConversionValue(string apiKey, int value) => _calls.Add($"attribution.conversionValue {value}");

    public void GameAnalyticsSetEventSubmission(bool enabled) => _calls.Add($"gameAnalytics.eventSubmission {enabled}");

    /// <summary>
    /// Options ["LDU"] with 1 and 1000 are recorded as "social.dataProcessing [LDU] 1 1000"; an
    /// empty list leaves the brackets empty.
    /// </summary>
    public void SocialSetDataProcessingOptions(IReadOnlyList<string> options, int country, int state) =>
        _calls.Add($"social.dataProcessing [{string.Join(",", options)}] {country} {state}");

    public void SocialSetAutoLogAppEvents(bool enabled) => _calls.Add($"social.autoLog {enabled}");
}
