/*
 * Starts the game as a separate process while LockedDatabase holds its analytics database, then
 * times the start and the quit. The recorded stage 1 script drives the play, and log lines tell
 * the test how far the game has got. The lock is released either before the quit signal or after
 * the game has ended.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Orvo.Platform.Analytics;
using Orvo.Platform.Time;
using Orvo.Playtests.Stages;
using Orvo.Playtests.Support;
using Orvo.Tests.Analytics;

namespace Orvo.Playtests.Processes;

/// <summary>
/// The real game with its analytics database held locked by another process: it starts, plays and quits as if the
/// store were free, and the events of the run are all stored once the lock goes.
/// </summary>
public sealed class AnalyticsLockPlaytests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-lock").FullName;

    public AnalyticsLockPlaytests() => InGame.DebugMode.DebugData.Reset();

    public void Dispose()
    {
        // Pooled SQLite connections keep the database file open after they are closed, which can
        // stop the folder from being deleted on some platforms.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALockedStoreDelaysNeitherTheStartNorTheQuitAndGetsTheEventsOnceFree(bool releaseBeforeQuit)
    {
        var script = StageOneScript.Record(Path.Combine(_dir, "stage1.txt"));
        var db = Path.Combine(_dir, $"events-{releaseBeforeQuit}.db");
        // The lock must be in place before the game starts, so that the game meets it on its first
        // use of the store.
        var holder = LockedDatabase.HoldExclusively(db);
        try
        {
            // Started before the process, so the time to stage 1 includes process start-up. The
            // wait allows 30 seconds and the limit of 10 is asserted later, so a slow start is
            // reported with its measured time.
            var clock = Stopwatch.StartNew();
            using var game = GameProcess.Start("--headless", "--realtime", "--input", script, "--log", "-", "--prefs", Path.Combine(_dir, $"p-{releaseBeforeQuit}.json"), "--analytics", db);
            Assert.True(game.WaitForLine(l => l.StartsWith("Loaded scene Stage1", StringComparison.Ordinal), TimeSpan.FromSeconds(30)), "stage 1 should load");
            var toStage = clock.Elapsed;
            Assert.True(game.WaitForLine(l => l.StartsWith("NextStage 1", StringComparison.Ordinal), TimeSpan.FromSeconds(30)), "the script should clear stage 1");
            if (releaseBeforeQuit)
            {
                // The finally block disposes the holder again, so its Dispose has to accept a
                // second call.
                holder.Dispose();
                Assert.True(WaitForStoredEvents(db, 4, TimeSpan.FromSeconds(10)), "the kept events should reach the store once the lock is gone");
            }

            game.Signal(15);
            clock.Restart();
            Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(10)));
            var quit = clock.Elapsed;

            Assert.True(toStage < TimeSpan.FromSeconds(10), $"stage 1 took {toStage.TotalSeconds:0.0} s to load");
            Assert.True(quit < TimeSpan.FromSeconds(2), $"the quit took {quit.TotalSeconds:0.00} s");
            Assert.Single(game.Output, l => l.Contains("kept in memory and retried", StringComparison.Ordinal));
            if (releaseBeforeQuit)
            {
                Assert.Equal(["level_start", "game_start", "level_complete", "game_end"], AnalyticsDatabase.ReadEvents(db).Select(e => e.Name));
            }
        }
        finally
        {
            // The game is declared inside the try block and is disposed before this runs, so in
            // the false case the lock outlasts the process.
            holder.Dispose();
        }
    }

    /// <summary>Polls the store (read beside the game's writer, which WAL allows) until it holds <paramref name="count"/> events.</summary>
    private static bool WaitForStoredEvents(string db, int count, TimeSpan timeout)
    {
        // The time is checked between reads, so a slow read can run past the timeout. More events
        // than asked for also count as success; the exact list is compared after the quit.
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < timeout)
        {
            try
            {
                if (AnalyticsDatabase.ReadEvents(db).Count() >= count)
                {
                    return true;
                }
            }
            catch (SqliteException)
            {
                // Not made yet, or busy: look again.
            }

            TimeProvider.System.Wait(TimeSpan.FromMilliseconds(50));
        }

        return false;
    }
}
