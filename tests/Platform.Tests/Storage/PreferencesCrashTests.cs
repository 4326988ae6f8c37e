/*
 * Kills a child process in the middle of its saves, then opens the same preferences file here and
 * checks that no value the child reported as saved is gone. The rounds share one file, so each
 * starts from what the last kill left behind.
 */
using System.Globalization;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Storage;
using Orvo.Tests.Processes;

namespace Orvo.Platform.Tests.Storage;

public sealed class PreferencesCrashTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-prefs-crash").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void ASaveKilledHalfWayLosesNoSavedValue()
    {
        var path = Path.Combine(_dir, "prefs.json");
        // The fixed seed repeats the same save counts, 1 to 39, but where in a save the kill lands
        // still varies.
        var random = new Random(1234);
        var lastReported = 0;
        for (var round = 0; round < 12; round++)
        {
            using var process = CrashChild.Start("prefs", path);

            // Let it save a random number of times, then kill it wherever it is.
            var saves = random.Next(1, 40);
            for (var i = 0; i < saves; i++)
            {
                var line = process.StandardOutput.ReadLine();
                Assert.NotNull(line);
                lastReported = int.Parse(line!["saved ".Length..], CultureInfo.InvariantCulture);
            }

            process.Kill();
            process.WaitForExit();

            var log = new Log();
            var sink = new MemoryLogSink();
            log.AddSink(sink);
            var prefs = Preferences.Open(path, log);
            Assert.Empty(sink.Entries);
            // At least, not equal: the child may have finished more saves whose lines were not
            // read. After "saved 17", a file holding 18 passes and one holding 16 fails.
            Assert.True(prefs.GetInt("counter") >= lastReported, $"round {round}: saved {lastReported}, file holds {prefs.GetInt("counter")}");
        }
    }

}
