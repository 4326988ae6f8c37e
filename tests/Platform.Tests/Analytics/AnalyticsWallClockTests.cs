using Microsoft.Data.Sqlite;
using Orvo.Platform.Analytics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;
using Orvo.Tests.Http;
using Orvo.Tests.Time;

namespace Orvo.Platform.Tests.Analytics;

/// <summary>The wall clock an engine is built with is the one its analytics upload retries wait on.</summary>
public sealed class AnalyticsWallClockTests : IDisposable
{
    private static readonly TimeSpan s_retry = TimeSpan.FromSeconds(7);

    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-analytics-clock").FullName;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData("collector")]
    [InlineData("ClickHouse")]
    public void AnUploadThatFailsWaitsItsRetryOnTheEnginesWallClock(string target)
    {
        // Nobody listens there: the first try fails at once and the uploader backs off.
        var dead = new Uri($"http://127.0.0.1:{LoopbackListener.FreePort()}/");
        var clock = new WatchedClock();
        using var game = new HeadlessHarness(new CodeSceneSource().Add("S", _ => { }), analyticsPath: Path.Combine(_dir, target + ".db"), compose: options => options with
        {
            WallClock = clock,
            AnalyticsUpload = target == "collector" ? new AnalyticsUploadSettings { CollectorUrl = dead, RetryDelay = s_retry } : null,
            ClickHouseUpload = target == "ClickHouse" ? new ClickHouseSettings { Url = dead, RetryDelay = s_retry } : null,
        });
        game.Start("S");
        game.Engine.Analytics.CustomEvent("e", null);
        game.Step();

        Assert.True(SpinWait.SpinUntil(() => clock.DueTimes.Contains(s_retry), TimeSpan.FromSeconds(20)), $"the {target} upload should back off on the engine's wall clock; waits seen: {string.Join(", ", clock.DueTimes)}");
    }
}
