/*
 * Checks what TryTake does when another holder already has the lock file. Each test takes the lock
 * with a zero wait, starts a second taker on its own thread, and uses WaitForTimers to know that
 * this thread is pausing before it moves the fake clock. The result is read after Join, once the
 * thread has written it.
 */
using Orvo.Platform.Storage;
using Orvo.Tests.Time;

namespace Orvo.Platform.Tests.Storage;

public sealed class ExclusiveFileLockTests : IDisposable
{
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(20);
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-lock").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void ALockHeldForTheWholeWaitIsRefusedOnceTheClockHasRunThroughIt()
    {
        var path = Path.Combine(_dir, "held.lock");
        using var holder = ExclusiveFileLock.TryTake(path, TimeSpan.Zero);
        Assert.NotNull(holder);

        var clock = new WatchedClock();
        ExclusiveFileLock? taken = null;
        var waiter = new Thread(() => taken = ExclusiveFileLock.TryTake(path, TimeSpan.FromSeconds(1), clock));
        waiter.Start();

        Assert.True(clock.WaitForTimers(1), "the waiter should pause between tries");
        Assert.False(waiter.Join(0), "the waiter gave up before its wait was over");
        // Covers the whole wait in one step while holder still has the lock, so the waiter runs
        // out of time and gets null.
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(waiter.Join(s_patience));
        Assert.Null(taken);
    }

    [Fact]
    public void ALockLetGoDuringTheWaitIsTakenAtTheNextTry()
    {
        var path = Path.Combine(_dir, "freed.lock");
        var holder = ExclusiveFileLock.TryTake(path, TimeSpan.Zero);
        Assert.NotNull(holder);

        var clock = new WatchedClock();
        ExclusiveFileLock? taken = null;
        var waiter = new Thread(() => taken = ExclusiveFileLock.TryTake(path, TimeSpan.FromSeconds(1), clock));
        waiter.Start();

        Assert.True(clock.WaitForTimers(1));
        holder.Dispose();
        // Ends just the pause the waiter asked for. The holder is disposed first, so the try that
        // follows finds the lock free.
        clock.Advance(clock.DueTimes[0]);
        Assert.True(waiter.Join(s_patience));
        using (taken)
        {
            Assert.NotNull(taken);
            // A second zero-wait try is refused, which proves that taken really holds the lock,
            // even against its own process.
            Assert.Null(ExclusiveFileLock.TryTake(path, TimeSpan.Zero));
        }
    }
}
