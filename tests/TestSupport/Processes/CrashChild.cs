using System.Diagnostics;

namespace Orvo.Tests.Processes;

/// <summary>Starts the crash-test child process (built by its own project beside this one) in one of its modes.</summary>
public static class CrashChild
{
    public static Process Start(string mode, string path)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Executable());
        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(path);
        return Process.Start(start)!;
    }

    /// <summary>
    /// Same configuration and framework as the tests: the path differs only in the project folder under
    /// <c>tests</c> (this helper is built into more than one test project).
    /// </summary>
    private static string Executable()
    {
        var parts = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar).Split(Path.DirectorySeparatorChar);
        var tests = Array.LastIndexOf(parts, "tests");
        Assert.True(tests >= 0 && tests + 1 < parts.Length, $"the tests should run from a folder under tests/, not {AppContext.BaseDirectory}");
        parts[tests + 1] = "CrashChild";
        var dll = Path.Combine(string.Join(Path.DirectorySeparatorChar, parts), "Orvo.CrashChild.dll");
        Assert.True(File.Exists(dll), $"the crash child should be built at {dll}");
        return dll;
    }
}
