using System.Runtime.InteropServices;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;
using Orvo.Tests.Time;

namespace Orvo.Platform.Tests.Hosting;

public sealed class QuitSignalsTests
{
    private static readonly TimeSpan s_justInside = QuitSignals.SameQuitWindow - TimeSpan.FromTicks(1);

    public static TheoryData<PosixSignal, double, int?> SecondSignals => new()
    {
        // A logout's SIGHUP right behind its SIGTERM belongs to the same quit, up to the end of the window.
        { PosixSignal.SIGHUP, 0, null },
        { PosixSignal.SIGHUP, s_justInside.TotalMilliseconds, null },
        { PosixSignal.SIGHUP, QuitSignals.SameQuitWindow.TotalMilliseconds, 129 },
        { PosixSignal.SIGINT, 5_000, 130 },

        // The same signal again is always a second quit: the player pressed Ctrl+C twice, a supervisor insists.
        { PosixSignal.SIGTERM, 0, 143 },
    };

    [Theory]
    [MemberData(nameof(SecondSignals))]
    public void ASecondSignalEndsTheRunUnlessADifferentOneFollowsWithinTheSameQuitWindow(PosixSignal second, double afterMs, int? exitCode)
    {
        var clock = new WatchedClock();
        var exits = new List<int>();
        using var engine = new Engine(new EngineOptions { Scenes = new CodeSceneSource() });
        using var signals = new QuitSignals(engine, exits.Add, clock, listen: false);

        signals.Receive(PosixSignal.SIGTERM);
        Assert.True(engine.QuitRequested, "the first signal should ask the engine to quit");
        Assert.Empty(exits);

        clock.Advance(TimeSpan.FromMilliseconds(afterMs));
        signals.Receive(second);

        Assert.Equal(exitCode is { } code ? [code] : [], exits);
        Assert.Equal(2, signals.Received);
    }
}
