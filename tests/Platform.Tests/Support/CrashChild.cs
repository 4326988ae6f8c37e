using System.Diagnostics;

namespace Orvo.Platform.Tests.Support;

/// <summary>Starts the crash-test child process (built by its own project beside this one) in one of its modes.</summary>
internal static class CrashChild
{
    public static Process Start(string mode, string path)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Executable());
        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(path);
        return Process.Start(start)!;
    }

    /// <summary>Same configuration and framework as the tests: the path differs only in the project folder.</summary>
    private static string Executable()
    {
        var baseDir = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var dir = baseDir.Replace(Path.Combine("tests", "Platform.Tests"), Path.Combine("tests", "CrashChild"), StringComparison.Ordinal);
        var dll = Path.Combine(dir, "Orvo.CrashChild.dll");
        Assert.True(File.Exists(dll), $"the crash child should be built at {dll}");
        return dll;
    }
}
