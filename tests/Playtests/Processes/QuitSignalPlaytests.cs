/*
 * Sends signals to real game processes just after stage 1 is cleared and reads the preferences
 * file to see whether the clear was saved. Round plays one headless game from start to exit, and
 * the main theory spreads many rounds over parallel lanes. The remaining tests cover a windowed
 * game, two different signals in a row, a closed standard input and a repeated signal. "NextStage
 * 1" in the log is the sign of the clear, so a signal must not be sent before that line where a
 * save is expected.
 */
using System.Diagnostics;
using System.Text.Json;
using Orvo.Playtests.Stages;
using Orvo.Playtests.Support;
using Orvo.Tests.Analytics;
using Xunit.Abstractions;

namespace Orvo.Playtests.Processes;

/// <summary>
/// The real game process, headless and paced like a window, clears stage 1 from a pointer script and is sent a
/// signal within a second of the clear, well before the stage reload would have saved: the clear is on disk every
/// time, the process exits 0 within the quit limit and leaves no hand-over socket behind.
/// </summary>
public sealed class QuitSignalPlaytests : IDisposable
{
    /// <summary>50 unless <c>ORVO_SIGNAL_ROUNDS</c> asks for another number.</summary>
    private static readonly int s_rounds = int.TryParse(Environment.GetEnvironmentVariable("ORVO_SIGNAL_ROUNDS"), out var rounds) && rounds > 0 ? rounds : 50;
    /// <summary>
    /// Number of games that run side by side. Round r goes to lane r % 5, so lane 0 plays rounds 0,
    /// 5, 10 and so on, one after the other.
    /// </summary>
    private const int Lanes = 5;

    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-signal").FullName;
    private readonly ITestOutputHelper _output;

    public QuitSignalPlaytests(ITestOutputHelper output)
    {
        _output = output;
        InGame.DebugMode.DebugData.Reset();
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(15)]
    [InlineData(2)]
    [InlineData(1)]
    public async Task AClearFollowedBySignalWithinASecondIsSavedEveryRound(int signal)
    {
        var script = StageOneScript.Record(Path.Combine(_dir, "stage1.txt"));
        // Seeding with the signal number gives the same delays on each run of the test. They are
        // drawn up front because Random is not thread-safe and the lanes run in parallel. The
        // values go from 0 to 899 ms.
        var random = new Random(signal);
        var delays = Enumerable.Range(0, s_rounds).Select(_ => random.Next(0, 900)).ToArray();
        // ToList makes the lazy query play its rounds inside the lane's task. Without it they
        // would run later, one by one, when the results are read.
        var results = await Task.WhenAll(Enumerable.Range(0, Lanes).Select(lane => Task.Run(() =>
            Enumerable.Range(0, s_rounds).Where(r => r % Lanes == lane).Select(r => Round(signal, r, script, delays[r])).ToList())));

        var all = results.SelectMany(r => r).ToList();
        // SavedStage gives 1 for a saved clear, 0 for a file without the entry and -1 for no file,
        // so the message tells the two kinds of loss apart.
        var lost = all.Where(r => r.Saved != 1).Select(r => $"round {r.Round}: GameModeIndex {r.Saved}").ToList();
        Assert.True(lost.Count == 0, $"clears lost after signal {signal}: {string.Join(", ", lost)}");
        Assert.Equal(s_rounds, all.Count);
        // Sorted so that the last element is the slowest and the middle one the median; with 50
        // rounds that is index 25. There is at least one round, so neither index can fail.
        var quits = all.Select(r => r.QuitSeconds).Order().ToArray();
        _output.WriteLine($"signal {signal}: {all.Count} rounds, none lost; quit after the signal: median {quits[quits.Length / 2]:0.000} s, slowest {quits[^1]:0.000} s");
        Assert.True(quits[^1] < 2, $"the slowest quit took {quits[^1]:0.000} s (median {quits[quits.Length / 2]:0.000} s)");
    }

    [WindowTheory]
    [InlineData(15)]
    [InlineData(2)]
    [InlineData(1)]
    public void InAWindowTooAClearFollowedBySignalIsSavedAndTheEndpointClosed(int signal)
    {
        var script = StageOneScript.Record(Path.Combine(_dir, "stage1.txt"));
        var prefs = Path.Combine(_dir, $"window-{signal}.json");
        using var game = GameProcess.Start("--input", script, "--log", "-", "--prefs", prefs, "--analytics", Path.Combine(_dir, $"window-{signal}.db"));
        Assert.True(game.WaitForLine(l => l.StartsWith("NextStage 1", StringComparison.Ordinal), TimeSpan.FromSeconds(60)), "the script should clear stage 1 in the window");
        game.Signal(signal);
        var clock = Stopwatch.StartNew();
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(10)));

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"the window took {clock.Elapsed.TotalSeconds:0.00} s to quit");
        Assert.Equal(1, SavedStage(prefs));
        // The endpoint is worked out from the preferences path, so this must be the same path that
        // the game was started with.
        var endpoint = Orvo.Platform.Desktop.DeepLinks.DeepLinkChannel.EndpointFor("Orvo", prefs);
        Assert.False(File.Exists(endpoint), "the hand-over socket should be gone");
        Assert.False(File.Exists(endpoint + ".lock"), "the hand-over lock should be gone");
    }

    [Fact]
    public void SigtermAndSighupBackToBackAsAtLogoutStillSave()
    {
        var script = StageOneScript.Record(Path.Combine(_dir, "stage1.txt"));
        for (var round = 0; round < 5; round++)
        {
            var prefs = Path.Combine(_dir, $"logout-{round}.json");
            using var game = GameProcess.Start("--headless", "--realtime", "--input", script, "--log", "-", "--prefs", prefs, "--analytics", Path.Combine(_dir, $"logout-{round}.db"));
            Assert.True(game.WaitForLine(l => l.StartsWith("NextStage 1", StringComparison.Ordinal), TimeSpan.FromSeconds(30)), "the script should clear stage 1");
            game.Signal(15);
            // Sent without waiting for the first signal to show in the log. The exit code must
            // still be 0, unlike a repeated SIGTERM, which ends the game with 143.
            game.Signal(1);
            Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(5)));
            Assert.Equal(1, SavedStage(prefs));
        }
    }

    [Fact]
    public void AClosedStandardInputQuitsAndSavesAsASignalDoes()
    {
        // What keeps a game started by a test (or a supervisor) from outliving it.
        var script = StageOneScript.Record(Path.Combine(_dir, "stage1.txt"));
        var prefs = Path.Combine(_dir, "stdin.json");
        using var game = GameProcess.Start("--headless", "--realtime", "--input", script, "--log", "-", "--prefs", prefs, "--analytics", Path.Combine(_dir, "stdin.db"));
        Assert.True(game.WaitForLine(l => l.StartsWith("NextStage 1", StringComparison.Ordinal), TimeSpan.FromSeconds(30)), "the script should clear stage 1");
        // No signal is sent in this test; the log line checked at the end proves that the closed
        // input was the cause of the quit.
        game.CloseInput();
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(5)));
        Assert.Equal(1, SavedStage(prefs));
        Assert.Contains("Quit: standard input closed", game.Output);
    }

    [Fact]
    public void ASecondSignalEndsTheRunAtOnce()
    {
        // The analytics store held locked by another process keeps the first quit waiting for its drain.
        var db = Path.Combine(_dir, "stuck.db");
        var prefs = Path.Combine(_dir, "stuck.json");
        // Declared before the game and therefore disposed after it, so the store stays locked for
        // the whole life of the process.
        using var holder = LockedDatabase.HoldExclusively(db);
        using var game = GameProcess.Start("--headless", "--realtime", "--prefs", prefs, "--analytics", db, "--log", "-");
        Assert.True(game.WaitForLine(l => l.StartsWith("Loaded scene Stage1", StringComparison.Ordinal), TimeSpan.FromSeconds(20)), "the game should reach stage 1");
        game.Signal(15);
        // Waiting for this line makes sure that the first signal has been handled. Two signals
        // sent at once could merge into one, as pending standard signals do not queue.
        Assert.True(game.WaitForLine(l => l.StartsWith("Quit: received SIGTERM", StringComparison.Ordinal), TimeSpan.FromSeconds(5)), "the first signal should start the quit");
        var clock = Stopwatch.StartNew();
        game.Signal(15);
        var code = game.WaitForExit(TimeSpan.FromSeconds(5));
        // 143 is 128 + 15, the usual exit status for a process ended by SIGTERM.
        Assert.Equal(143, code);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"the second signal took {clock.Elapsed.TotalSeconds:0.00} s to end the game");
        Assert.False(File.Exists(Orvo.Platform.Desktop.DeepLinks.DeepLinkChannel.EndpointFor("Orvo", prefs)), "even a process ended at once takes its socket with it");
    }

    /// <summary>
    /// Rounds run in parallel, so signal and round number are part of the file names to keep two
    /// games from sharing preferences or a database. A failed assertion ends the round's lane and
    /// fails the test through Task.WhenAll.
    /// </summary>
    private (int Round, int Saved, double QuitSeconds) Round(int signal, int round, string script, int delayMs)
    {
        var prefs = Path.Combine(_dir, $"prefs-{signal}-{round}.json");
        using var game = GameProcess.Start(
            "--headless", "--realtime", "--input", script, "--log", "-", "--prefs", prefs, "--analytics", Path.Combine(_dir, $"a-{signal}-{round}.db"));
        Assert.True(game.WaitForLine(l => l.StartsWith("NextStage 1", StringComparison.Ordinal), TimeSpan.FromSeconds(30)), $"round {round}: the script should clear stage 1; output: {string.Join(" | ", game.Output.TakeLast(5))}");
        // The delay is the round's own input: the signal lands at a chosen moment after the clear, so nothing
        // the game does can be waited on instead.
#pragma warning disable RS0030
        Thread.Sleep(delayMs);
#pragma warning restore RS0030
        game.Signal(signal);
        // The clock starts after the signal, so the chosen delay is not counted in the quit time.
        var clock = Stopwatch.StartNew();
        var code = game.WaitForExit(TimeSpan.FromSeconds(10));
        var quit = clock.Elapsed.TotalSeconds;
        Assert.True(code == 0, $"round {round}: exit code {code}: {game.Error()}");
        // If stage 2 had loaded, the reload could have saved the clear, and the round would prove
        // nothing about saving on a signal.
        Assert.DoesNotContain(game.Output, l => l.StartsWith("Loaded scene Stage2", StringComparison.Ordinal));
        Assert.False(File.Exists(Orvo.Platform.Desktop.DeepLinks.DeepLinkChannel.EndpointFor("Orvo", prefs)), $"round {round}: the hand-over socket was left behind");
        return (round, SavedStage(prefs), quit);
    }

    private static int SavedStage(string prefs)
    {
        if (!File.Exists(prefs))
        {
            return -1;
        }

        using var json = JsonDocument.Parse(File.ReadAllBytes(prefs));
        // A file with "ints" but no GameModeIndex gives 0, and {"ints":{"GameModeIndex":1}} gives
        // 1. A file without "ints" makes GetProperty throw, so a preferences file of another shape
        // fails the test.
        return json.RootElement.GetProperty("ints").TryGetProperty("GameModeIndex", out var index) ? index.GetInt32() : 0;
    }
}
