/*
 * Times one pass of loading five settings objects from the config folder, whose path is resolved
 * once in setup so that finding the folder stays outside the measurement.
 */
using BenchmarkDotNet.Attributes;
using Orvo.Platform.Analytics;
using Orvo.Platform.Content;
using Orvo.Platform.OutsideServices;
using Orvo.Platform.Tracking;
using Wyn;

namespace Orvo.Bench;

/// <summary>Reading every shipped settings file of <c>content/config</c>, as a start of the game does once.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class SettingsLoadBenchmarks
{
    private string _config = "";

    [GlobalSetup]
    public void Setup() => _config = Path.Combine(ContentFolder.Find().Root, ContentFolder.ConfigFolder);

    [Benchmark]
    public int LoadEverySettingsFile()
    {
        var upload = AnalyticsUploadSettings.Load(Path.Combine(_config, "analytics.json"));
        // The lookup answers null for every argument, so no value reaches the settings through it.
        var clickHouse = ClickHouseSettings.Load(Path.Combine(_config, "clickhouse.json"), _ => null);
        var tracking = TrackingSettings.Load(Path.Combine(_config, "tracking.json"));
        var outside = OutsideServicesSettings.Load(_config, _ => null);
        var privacy = WynPrivacySettings.Load(Path.Combine(_config, WynPrivacySettings.FileName));
        // Returning a sum that draws on all five results keeps the loads from being optimised
        // away; the number itself means nothing.
        return upload.BatchSize + clickHouse.BatchSize + (tracking.Available ? 1 : 0) + outside.GameAnalytics.Platforms.Count + privacy.Developers.Count;
    }
}
