using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Orvo.Platform.Analytics;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Storage;

namespace Orvo.Robustness.Crash;

/// <summary>
/// A child process saving preferences and recording analytics is killed at random moments, over and over, on the
/// same two files: the preferences always load cleanly and hold the last reported save, and every event the child
/// reported written is in the database.
/// </summary>
public sealed class KilledChildTests : IDisposable
{
    /// <summary>200 unless <c>ORVO_CRASH_KILLS</c> asks for another number.</summary>
    private static readonly int s_kills = int.TryParse(Environment.GetEnvironmentVariable("ORVO_CRASH_KILLS"), out var kills) && kills > 0 ? kills : 200;
    private const int Lanes = 4;

    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-kill").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task KillsAtRandomMomentsLoseNoSavedPreferenceAndNoReportedEvent()
    {
        // Lanes run side by side, each on its own files, to keep the whole run short.
        var lanes = Enumerable.Range(0, Lanes).Select(lane => Task.Run(() => RunLane(lane, (s_kills + Lanes - 1) / Lanes))).ToArray();
        var results = await Task.WhenAll(lanes);
        Assert.All(results, r => Assert.True(r.EventsChecked > 0, "the children should have reported some events written"));
    }

    private (int EventsChecked, int s_kills) RunLane(int lane, int kills)
    {
        var prefsPath = Path.Combine(_dir, $"prefs{lane}.json");
        var dbPath = Path.Combine(_dir, $"events{lane}.db");
        var random = new Random(7000 + lane);
        var reportedEvents = new HashSet<int>();
        var lastSaved = 0;
        for (var round = 0; round < kills; round++)
        {
            var output = RunAndKill(prefsPath, dbPath, TimeSpan.FromMilliseconds(random.Next(2, 60)));
            foreach (var line in output)
            {
                if (line.StartsWith("saved ", StringComparison.Ordinal))
                {
                    lastSaved = int.Parse(line["saved ".Length..], CultureInfo.InvariantCulture);
                }
                else if (line.StartsWith("event ", StringComparison.Ordinal))
                {
                    reportedEvents.Add(int.Parse(line["event ".Length..], CultureInfo.InvariantCulture));
                }
            }

            var log = new Log();
            var sink = new MemoryLogSink();
            log.AddSink(sink);
            var prefs = Preferences.Open(prefsPath, log);
            Assert.True(sink.Entries.Count == 0, $"lane {lane} round {round}: loading the preferences warned: {string.Join(" | ", sink.Entries.Select(e => e.Message))}");
            Assert.True(prefs.GetInt("counter") >= lastSaved, $"lane {lane} round {round}: save {lastSaved} was reported, the file holds {prefs.GetInt("counter")}");

            // Both keys come from one save: a file never mixes two.
            var counter = prefs.GetInt("counter");
            Assert.Equal(counter == 0 ? "" : "save " + counter.ToString(CultureInfo.InvariantCulture), prefs.GetString("note"));

            if (File.Exists(dbPath))
            {
                var stored = StoredIds(dbPath);
                var missing = reportedEvents.Where(id => !stored.Contains(id)).Order().Take(5).ToList();
                Assert.True(missing.Count == 0, $"lane {lane} round {round}: events reported written but missing: {string.Join(", ", missing)}");
            }
        }

        return (reportedEvents.Count, kills);
    }

    private static List<string> RunAndKill(string prefsPath, string dbPath, TimeSpan delay)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(ChildExecutable());
        start.ArgumentList.Add("both");
        start.ArgumentList.Add(prefsPath);
        start.ArgumentList.Add(dbPath);
        using var process = Process.Start(start)!;
        var lines = new List<string>();
        var first = process.StandardOutput.ReadLine();
        if (first != "ready")
        {
            process.WaitForExit(TimeSpan.FromSeconds(10));
            Assert.Fail($"the child should start with \"ready\", said \"{first}\": {process.StandardError.ReadToEnd()}");
        }

        // The delay is counted from "ready", so the kill lands while the child saves and records.
        var clock = Stopwatch.StartNew();
        var reader = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                lock (lines)
                {
                    lines.Add(line);
                }
            }
        });
        var rest = delay - clock.Elapsed;
        if (rest > TimeSpan.Zero)
        {
            reader.Wait(rest);
        }

        process.Kill();
        process.WaitForExit();
        Assert.True(reader.Wait(TimeSpan.FromSeconds(10)), "the child's output should end when it is killed");
        return lines;
    }

    private static HashSet<int> StoredIds(string dbPath)
    {
        var ids = new HashSet<int>();
        foreach (var stored in AnalyticsDatabase.ReadEvents(dbPath))
        {
            using var json = JsonDocument.Parse(stored.ParamsJson);
            ids.Add(json.RootElement.GetProperty("id").GetInt32());
        }

        return ids;
    }

    /// <summary>The crash child is built by its own project, beside this one (same configuration and framework).</summary>
    private static string ChildExecutable()
    {
        var baseDir = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var dll = baseDir.Replace(Path.Combine("tests", "Robustness"), Path.Combine("tests", "CrashChild"), StringComparison.Ordinal);
        dll = Path.Combine(dll, "Orvo.CrashChild.dll");
        Assert.True(File.Exists(dll), $"the crash child should be built at {dll}");
        return dll;
    }
}
