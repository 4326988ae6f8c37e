using System.Collections.Concurrent;
using System.Diagnostics;

namespace Orvo.Playtests.Support;

/// <summary>
/// The game's executable started as a real process with its output read line by line. The process is started with
/// <c>--quit-on-stdin-close</c>, so it ends by itself if this test process dies; <see cref="Dispose"/> kills and
/// reaps whatever is still running.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly BlockingCollection<string> _lines = [];
    private readonly ConcurrentQueue<string> _all = new();
    private readonly Task _stdout;
    private readonly Task<string> _stderr;

    private GameProcess(Process process)
    {
        _process = process;
        _stdout = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                _all.Enqueue(line);
                _lines.Add(line);
            }

            _lines.CompleteAdding();
        });
        _stderr = process.StandardError.ReadToEndAsync();
    }

    public int Id => _process.Id;

    /// <summary>Every line written to standard output so far.</summary>
    public IReadOnlyList<string> Output => [.. _all];

    private const string SignalResettingEnv = "/usr/bin/env";

    /// <summary>Starts <c>Orvo.dll</c> (built beside the tests) with <paramref name="args"/>.</summary>
    public static GameProcess Start(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Orvo.dll");
        Assert.True(File.Exists(dll), $"the game should be built at {dll}");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        // A test run started in the background by a shell inherits an ignored SIGINT, and a game respects an ignored
        // signal as any program does; the children get the default handling back so the signal tests see a player's
        // terminal. env replaces itself with the game, so the process id stays the game's.
        if (OperatingSystem.IsLinux() && File.Exists(SignalResettingEnv))
        {
            start.FileName = SignalResettingEnv;
            start.ArgumentList.Add("--default-signal=INT,TERM,HUP");
            start.ArgumentList.Add("dotnet");
        }

        start.ArgumentList.Add(dll);
        start.ArgumentList.Add("--quit-on-stdin-close");
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return new GameProcess(Process.Start(start)!);
    }

    /// <summary>Runs the game to its end and returns its exit code and both outputs.</summary>
    public static (int Code, string Out, string Err) Run(TimeSpan timeout, params string[] args)
    {
        using var game = Start(args);
        var code = game.WaitForExit(timeout);
        return (code, string.Join('\n', game.Output), game.Error());
    }

    /// <summary>Waits for a line of standard output that satisfies <paramref name="match"/>; false when the output ended first or time ran out.</summary>
    public bool WaitForLine(Func<string, bool> match, TimeSpan timeout)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < timeout)
        {
            try
            {
                if (_lines.TryTake(out var line, timeout - deadline.Elapsed) && match(line))
                {
                    return true;
                }
            }
            catch (InvalidOperationException)
            {
                return false;
            }

            if (_lines.IsCompleted)
            {
                return false;
            }
        }

        return false;
    }

    /// <summary>Sends a POSIX signal (2 SIGINT, 15 SIGTERM, 1 SIGHUP) through the system's kill command.</summary>
    public void Signal(int signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + signal.ToString(System.Globalization.CultureInfo.InvariantCulture), _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }, UseShellExecute = false })!;
        Assert.True(kill.WaitForExit(5000) && kill.ExitCode == 0, $"kill -{signal} {_process.Id} failed");
    }

    /// <summary>The exit code, or a failed assertion (after killing it) when the game is still running after <paramref name="timeout"/>.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            Dispose();
            Assert.Fail($"the game was still running after {timeout.TotalSeconds:0.#} s; its output: {string.Join(" | ", Output.TakeLast(5))}");
        }

        _process.WaitForExit();
        _stdout.Wait(TimeSpan.FromSeconds(5));
        return _process.ExitCode;
    }

    public bool HasExited => _process.HasExited;

    /// <summary>Standard error, once the process has ended.</summary>
    public string Error() => _stderr.Wait(TimeSpan.FromSeconds(5)) ? _stderr.GetAwaiter().GetResult() : "";

    /// <summary>Closes the game's standard input (it then quits as on a signal).</summary>
    public void CloseInput() => _process.StandardInput.Close();

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
            }

            _process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
            // Never started or already reaped.
        }

        _process.Dispose();
    }
}
