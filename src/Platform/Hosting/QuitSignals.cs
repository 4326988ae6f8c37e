using System.Runtime.InteropServices;

namespace Orvo.Platform.Hosting;

/// <summary>
/// Turns SIGINT (Ctrl+C), SIGTERM (logout, shutdown, a supervisor) and SIGHUP (the terminal went away) into the
/// same quit as the window's close button: the first one asks the engine to quit after its current frame, so the
/// host saves, drains analytics and closes its endpoints; a second one ends the process at once. A different signal
/// within <see cref="SameQuitWindow"/> of the first is taken as part of the same quit rather than as a second one:
/// a logout sends SIGTERM and SIGHUP back to back, and that must not cut the save short. Disposing stops listening
/// and gives the signals their default meaning back.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly Engine _engine;
    private readonly Action<int> _exit;
    private readonly TimeProvider _time;
    private readonly List<PosixSignalRegistration> _registrations = [];
    private readonly object _gate = new();
    private int _received;
    private PosixSignal _first;
    private long _firstAt;

    /// <summary>How soon after the first signal a different one still belongs to the same quit.</summary>
    public static readonly TimeSpan SameQuitWindow = TimeSpan.FromMilliseconds(500);

    /// <param name="engine">The engine to stop.</param>
    /// <param name="exit">Ends the process on a second signal; <see cref="Environment.Exit"/> unless a test says otherwise.</param>
    /// <param name="time">The clock <see cref="SameQuitWindow"/> is measured on; the system clock unless a test drives a fake one.</param>
    public QuitSignals(Engine engine, Action<int>? exit = null, TimeProvider? time = null)
        : this(engine, exit, time, listen: true)
    {
    }

    /// <summary>Without <paramref name="listen"/>, only <see cref="Receive"/> delivers signals (tests).</summary>
    internal QuitSignals(Engine engine, Action<int>? exit, TimeProvider? time, bool listen)
    {
        _engine = engine;
        _exit = exit ?? Environment.Exit;
        _time = time ?? TimeProvider.System;
        if (!listen)
        {
            return;
        }

        foreach (var signal in (PosixSignal[])[PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP])
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows knows only SIGINT and SIGTERM (as console events); SIGHUP has no meaning there.
            }
        }
    }

    /// <summary>Signals received so far.</summary>
    public int Received
    {
        get
        {
            lock (_gate)
            {
                return _received;
            }
        }
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        _registrations.Clear();
    }

    /// <summary>Exit status of a process ended by <paramref name="signal"/>, as a shell reports it.</summary>
    public static int ExitCodeFor(PosixSignal signal) => 128 + signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGTERM => 15,
        _ => 0,
    };

    /// <summary>What a received <paramref name="signal"/> does: the first asks for the quit, a later one ends the process.</summary>
    internal void Receive(PosixSignal signal)
    {
        lock (_gate)
        {
            _received++;
            if (_received == 1)
            {
                _first = signal;
                _firstAt = _time.GetTimestamp();
                _engine.RequestQuit("received " + signal);
                return;
            }

            if (signal != _first && _time.GetElapsedTime(_firstAt) < SameQuitWindow)
            {
                return;
            }
        }

        _exit(ExitCodeFor(signal));
    }

    private void OnSignal(PosixSignalContext context)
    {
        // Keep the process alive: the frame loop ends the run itself, the way the close button does.
        context.Cancel = true;
        Receive(context.Signal);
    }
}
