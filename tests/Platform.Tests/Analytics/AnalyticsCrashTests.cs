using System.Globalization;
using Orvo.Platform.Analytics;
using Orvo.Tests.Processes;

namespace Orvo.Platform.Tests.Analytics;

public sealed class AnalyticsCrashTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-analytics-crash").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void AProcessKilledWhileWritingLosesNoEventReportedWritten()
    {
        var path = Path.Combine(_dir, "crash.db");
        var random = new Random(4321);
        long total = 0;
        for (var round = 0; round < 4; round++)
        {
            using var process = CrashChild.Start("analytics", path);

            var reports = random.Next(3, 30);
            long lastReported = 0;
            for (var i = 0; i < reports; i++)
            {
                var line = process.StandardOutput.ReadLine();
                Assert.NotNull(line);
                lastReported = long.Parse(line!["committed ".Length..], CultureInfo.InvariantCulture);
            }

            process.Kill();
            process.WaitForExit();

            var events = AnalyticsDatabase.ReadEvents(path);
            var run = events.Skip((int)total).ToList();
            Assert.True(run.Count >= lastReported, $"round {round}: {lastReported} reported written, {run.Count} stored");

            // What is there is whole: the run's events from seq 1 with nothing missing in between.
            Assert.Equal(Enumerable.Range(1, run.Count).Select(i => (long)i), run.Select(e => e.Seq));
            Assert.Single(run.Select(e => e.RunId).Distinct());
            total = events.Count;
        }
    }
}
