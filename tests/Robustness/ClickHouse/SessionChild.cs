using System.Diagnostics;

namespace Orvo.Robustness.ClickHouse;

/// <summary>
/// A child process playing seeded sessions into its own analytics store and uploading them (the crash child's
/// "sessions" mode). Its output lines are collected as they come; disposing kills it if it still runs.
/// </summary>
internal sealed class SessionChild : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];
    private readonly Task _reader;
    private readonly Task<string> _errors;

    private SessionChild(Process process)
    {
        _process = process;
        _reader = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                lock (_lines)
                {
                    _lines.Add(line);
                }
            }
        });
        _errors = process.StandardError.ReadToEndAsync();
    }

    public List<string> Lines
    {
        get
        {
            lock (_lines)
            {
                return [.. _lines];
            }
        }
    }

    public static SessionChild Start(string databasePath, int seed, int sessions, IReadOnlyDictionary<string, string> environment)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Executable());
        start.ArgumentList.Add("sessions");
        start.ArgumentList.Add(databasePath);
        start.ArgumentList.Add(seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        start.ArgumentList.Add(sessions.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        return new SessionChild(Process.Start(start)!);
    }

    /// <summary>Waits for the child to end on its own; fails the test with its error output if it did not succeed.</summary>
    public void WaitForSuccess(TimeSpan timeout)
    {
        Assert.True(_process.WaitForExit(timeout), $"the session child did not finish within {timeout.TotalSeconds:0} s; said: {string.Join(" | ", Lines)}");
        _reader.Wait(TimeSpan.FromSeconds(10));
        Assert.True(_process.ExitCode == 0, $"the session child exited {_process.ExitCode}: {_errors.GetAwaiter().GetResult()}");
        Assert.Contains("uploaded", Lines);
    }

    /// <summary>SIGKILL, then waits for the process to be gone.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        _reader.Wait(TimeSpan.FromSeconds(10));
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            Kill();
        }

        _process.Dispose();
    }

    /// <summary>The crash child is built by its own project, beside this one (same configuration and framework).</summary>
    private static string Executable()
    {
        var baseDir = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var dll = Path.Combine(baseDir.Replace(Path.Combine("tests", "Robustness"), Path.Combine("tests", "CrashChild"), StringComparison.Ordinal), "Orvo.CrashChild.dll");
        Assert.True(File.Exists(dll), $"the crash child should be built at {dll}");
        return dll;
    }
}
