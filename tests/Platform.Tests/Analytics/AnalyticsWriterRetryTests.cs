using System.Collections.Concurrent;
using Orvo.Platform.Analytics;
using Orvo.Tests.Time;

namespace Orvo.Platform.Tests.Analytics;

public sealed class AnalyticsWriterRetryTests
{
    [Fact]
    public void AStoreThatCannotBeOpenedIsTriedAgainAfterWaitsThatDoubleAndAFlushGivesUpAtItsTimeOut()
    {
        var clock = new WatchedClock();
        var opens = 0;
        var problems = new ConcurrentQueue<string>();
        var writer = new AnalyticsWriter("unopenable.db", _ =>
        {
            Interlocked.Increment(ref opens);
            throw new IOException("no space left on device");
        }, "run", problems, time: clock);
        try
        {
            Assert.True(writer.TryEnqueue(new PendingEvent(1, "e", "{}", DateTime.UtcNow, 0)));

            // From a tenth of a second, doubling, to two seconds at most.
            int[] waits = [100, 200, 400, 800, 1600, 2000, 2000];
            for (var i = 0; i < waits.Length; i++)
            {
                Assert.True(clock.WaitForTimers(i + 1), $"no wait after try {i + 1}");
                Assert.Equal(i + 1, Volatile.Read(ref opens));
                clock.Advance(TimeSpan.FromMilliseconds(waits[i]));
            }

            Assert.True(clock.WaitForTimers(waits.Length + 1));
            Assert.Equal(waits.Select(ms => TimeSpan.FromMilliseconds(ms)), clock.DueTimes.Take(waits.Length));

            // A flush waits out its time-out on the same clock, then says the event is not stored.
            bool? flushed = null;
            var flusher = new Thread(() => flushed = writer.WaitForCommitted(TimeSpan.FromSeconds(30)));
            flusher.Start();
            Assert.True(SpinWait.SpinUntil(() => clock.DueTimes.Contains(TimeSpan.FromSeconds(30)), TimeSpan.FromSeconds(20)), "the flush should wait on the clock");
            clock.Advance(TimeSpan.FromSeconds(30) - TimeSpan.FromTicks(1));
            Assert.False(flusher.Join(TimeSpan.FromMilliseconds(50)), "the flush should wait out its whole time-out");
            clock.Advance(TimeSpan.FromTicks(1));
            Assert.True(flusher.Join(TimeSpan.FromSeconds(20)), "the flush should end once its time-out has passed on the clock");
            Assert.False(flushed);
            Assert.Equal(1, writer.Backlog);
            Assert.Single(problems, p => p.Contains("kept in memory and retried", StringComparison.Ordinal));
        }
        finally
        {
            writer.Stop(TimeSpan.FromSeconds(10));
        }
    }
}
