/*
 * Starts the real game as child processes through GameProcess and judges them by log lines and
 * exit codes alone. One test sends a plain start and then one with a link to a game known to be
 * running; the other lets three starts race on a fresh preferences file. Both build their
 * arguments with Game, which keeps preferences and analytics inside one temporary folder. The
 * processes are disposed within each test, before Dispose deletes that folder.
 */
using Orvo.Playtests.Support;

namespace Orvo.Playtests.Processes;

/// <summary>Real game processes on one preferences file: whatever the order, one game runs and later starts hand over to it.</summary>
public sealed class SingleInstancePlaytests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-single").FullName;

    public SingleInstancePlaytests() => InGame.DebugMode.DebugData.Reset();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The analytics file takes its name from the preferences file, so race2.json goes with
    /// race2.db: starts on one preferences file share both, while separate trials share neither.
    /// </summary>
    private string[] Game(string prefs, params string[] more) =>
        ["--headless", "--realtime", "--log", "-", "--prefs", prefs, "--analytics", Path.Combine(_dir, Path.GetFileNameWithoutExtension(prefs) + ".db"), .. more];

    [Fact]
    public void ASecondStartWithOrWithoutALinkHandsOverAndExitsZero()
    {
        var prefs = Path.Combine(_dir, "prefs.json");
        using var first = GameProcess.Start(Game(prefs));
        // Waiting for the stage makes sure the next start meets a game already running; without it
        // this test would turn into a race.
        Assert.True(first.WaitForLine(l => l.StartsWith("Loaded scene Stage1", StringComparison.Ordinal), TimeSpan.FromSeconds(30)), "the first game should reach stage 1");

        var plain = GameProcess.Run(TimeSpan.FromSeconds(15), Game(prefs));
        Assert.True(plain.Code == 0, plain.Err);
        Assert.Contains("handed over", plain.Out, StringComparison.Ordinal);
        Assert.DoesNotContain("Loaded scene", plain.Out, StringComparison.Ordinal);
        Assert.True(first.WaitForLine(l => l.Contains("another start of the game was handed over", StringComparison.Ordinal), TimeSpan.FromSeconds(5)));

        var linked = GameProcess.Run(TimeSpan.FromSeconds(15), Game(prefs, "--deeplink", "orvo://open?optout=1"));
        Assert.True(linked.Code == 0, linked.Err);
        Assert.True(first.WaitForLine(l => l.Contains("DeeplinkReceiver optout processed: True", StringComparison.Ordinal), TimeSpan.FromSeconds(5)), "the running game should take the link");

        // Signal 15 is SIGTERM, a request to end, so the game has to close down by itself, exit
        // with 0 and leave no lock file in the folder.
        first.Signal(15);
        Assert.Equal(0, first.WaitForExit(TimeSpan.FromSeconds(5)));
        Assert.Empty(Directory.GetFiles(_dir, "*.lock"));
    }

    [Fact]
    public void StartsRacingOnOnePreferencesFileLeaveOneGame()
    {
        for (var trial = 0; trial < 5; trial++)
        {
            var prefs = Path.Combine(_dir, $"race{trial}.json");
            // ToList starts the three processes now and once; a lazy query would start new ones on
            // each enumeration below.
            var games = Enumerable.Range(0, 3).Select(_ => GameProcess.Start(Game(prefs))).ToList();
            try
            {
                // The ones that lost the race hand over and end; exactly one keeps playing.
                Assert.True(SpinWait.SpinUntil(() => games.Count(g => g.HasExited) >= 2, TimeSpan.FromSeconds(20)), $"trial {trial}: the later starts should end");
                // SpinUntil returns false when its time is up, so a pass spends the full 500 ms
                // seeing that the last game does not end as well.
                Assert.False(SpinWait.SpinUntil(() => games.All(g => g.HasExited), TimeSpan.FromMilliseconds(500)), $"trial {trial}: no game kept running");
                var ended = games.Where(g => g.HasExited).ToList();
                foreach (var game in ended)
                {
                    Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(10)));
                    Assert.Contains(game.Output, l => l.Contains("handed over to it", StringComparison.Ordinal));
                }

                var running = Assert.Single(games, g => !ended.Contains(g));
                Assert.False(running.HasExited, $"trial {trial}: the game that won should still run");
                running.Signal(15);
                Assert.Equal(0, running.WaitForExit(TimeSpan.FromSeconds(5)));
            }
            finally
            {
                // Runs after a failed assertion too, so a game still going does not outlive its
                // trial undisposed.
                games.ForEach(g => g.Dispose());
            }
        }
    }
}
