/*
 * Tests Wait and WaitAny on a TimeProvider, mainly with a WatchedClock that the test moves itself.
 * A blocking call runs on its own thread, and WaitForTimers(1) shows that its timer exists before
 * the test advances the clock, cancels or signals. Calls that should return at once, or nearly so,
 * run directly and are also tried on the system clock.
 */
using Orvo.Platform.Time;
using Orvo.Tests.Time;

namespace Orvo.Platform.Tests.Time;

public sealed class WallClockWaitsTests
{
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(20);

    [Fact]
    public void AWaitOnAFakeClockEndsWhenTheClockPassesItsDelayAndNotBefore()
    {
        var clock = new WatchedClock();
        var passed = false;
        var waiter = new Thread(() => passed = clock.Wait(TimeSpan.FromSeconds(30)));
        waiter.Start();

        Assert.True(clock.WaitForTimers(1));
        Assert.Equal(TimeSpan.FromSeconds(30), Assert.Single(clock.DueTimes));
        // Stops one tick (100 ns) short of 30 seconds; the last tick below then has to end the
        // wait.
        clock.Advance(TimeSpan.FromSeconds(30) - TimeSpan.FromTicks(1));
        Assert.False(waiter.Join(0), "the wait ended before its delay");

        clock.Advance(TimeSpan.FromTicks(1));
        Assert.True(waiter.Join(s_patience));
        Assert.True(passed);
    }

    [Fact]
    public void CancellingAWaitEndsItWithFalseWhateverTheClockSays()
    {
        var clock = new WatchedClock();
        using var stop = new CancellationTokenSource();
        // Nullable, so that a result that was never assigned stays null and fails Assert.False.
        bool? passed = null;
        var waiter = new Thread(() => passed = clock.Wait(TimeSpan.FromHours(1), stop.Token));
        waiter.Start();
        Assert.True(clock.WaitForTimers(1));

        stop.Cancel();
        Assert.True(waiter.Join(s_patience));
        Assert.False(passed);

        // Already cancelled: no wait at all, on either clock.
        Assert.False(clock.Wait(TimeSpan.FromHours(1), stop.Token));
        Assert.False(TimeProvider.System.Wait(TimeSpan.FromHours(1), stop.Token));
        // Still just the timer of the first wait: the call with a cancelled token made none.
        Assert.Single(clock.DueTimes);
    }

    [Fact]
    public void WaitAnyAnswersTheSignalledHandleOrTheTimeOut()
    {
        var clock = new WatchedClock();
        using var first = new ManualResetEvent(false);
        using var second = new ManualResetEvent(false);
        // Neither a handle index nor WaitTimeout, so a missing answer cannot pass for a real one.
        var answer = -1;
        var waiter = new Thread(() => answer = clock.WaitAny(TimeSpan.FromMinutes(5), first, second));
        waiter.Start();
        Assert.True(clock.WaitForTimers(1));
        second.Set();
        Assert.True(waiter.Join(s_patience));
        Assert.Equal(1, answer);

        // A handle set before the wait answers at once; nothing set and no time left is the time-out.
        Assert.Equal(1, clock.WaitAny(TimeSpan.FromMinutes(5), first, second));
        Assert.Equal(1, TimeProvider.System.WaitAny(TimeSpan.FromMinutes(5), first, second));
        // A manual-reset event stays set after a wait, which is why both calls above answer 1 and
        // why it must be cleared before the time-out cases.
        second.Reset();
        Assert.Equal(WaitHandle.WaitTimeout, clock.WaitAny(TimeSpan.Zero, first, second));
        Assert.Equal(WaitHandle.WaitTimeout, TimeProvider.System.WaitAny(TimeSpan.FromMilliseconds(1), first, second));
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.WaitAny(TimeSpan.FromSeconds(-1), first));
    }
}
