namespace Orvo.Platform.OutsideServices;

/// <summary>
/// Settings of the outside-service layers, read from a content config folder: <c>gameanalytics.json</c>,
/// <c>attribution.json</c> (or the environment variable <see cref="AttributionSettings.EnvironmentVariable"/>)
/// and <c>social.json</c>. Missing files give empty settings.
/// </summary>
public sealed class OutsideServicesSettings(GameAnalyticsSettings gameAnalytics, AttributionSettings attribution, SocialSettings social)
{
    public GameAnalyticsSettings GameAnalytics { get; } = gameAnalytics;

    public AttributionSettings Attribution { get; } = attribution;

    public SocialSettings Social { get; } = social;

    /// <summary>Empty settings: no game keys, no attribution key, default social settings.</summary>
    public static OutsideServicesSettings Empty { get; } = new(new GameAnalyticsSettings([]), new AttributionSettings(null), new SocialSettings(null));

    /// <summary>Reads the three files from <paramref name="configDirectory"/>; bad content throws a <c>ContentException</c>.</summary>
    public static OutsideServicesSettings Load(string configDirectory, Func<string, string?>? environment = null) => new(
        GameAnalyticsSettings.Load(Path.Combine(configDirectory, "gameanalytics.json")),
        AttributionSettings.Load(Path.Combine(configDirectory, "attribution.json"), environment),
        SocialSettings.Load(Path.Combine(configDirectory, "social.json")));
}
