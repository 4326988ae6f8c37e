using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Orvo.Bench;

/// <summary>
/// Cold start: a fresh <c>dotnet Orvo.dll --headless --frames N</c> process of the game as shipped (published ahead
/// of time, launch warm-up included), from launch to exit, ten runs. One frame builds the first scene; four reach
/// the first frame of stage 1 (the earlier scenes each pass after one frame). Publish the game first:
/// <c>dotnet publish src/Orvo -c Release -r linux-x64 --self-contained false -o artifacts/game</c>.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 10)]
[MedianColumn]
public class FrameColdStartBenchmarks
{
    private string _game = "";
    private string _scratch = "";

    [Params(1, 4)]
    public int Frames { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = FindGame();
        _scratch = Directory.CreateTempSubdirectory("orvo-cold-start").FullName;
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_scratch, recursive: true);

    [Benchmark]
    public void ColdStart()
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(_game);
        foreach (var arg in new[] { "--headless", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--prefs", Path.Combine(_scratch, "prefs.json"), "--analytics", Path.Combine(_scratch, "analytics.db"), "--log", Path.Combine(_scratch, "run.log") })
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"the game exited with {process.ExitCode}: {stderr}");
        }

        stdout.GetAwaiter().GetResult();
    }

    /// <summary>The game as published in the repository this benchmark runs from.</summary>
    private static string FindGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "artifacts", "game", "Orvo.dll");
            if (File.Exists(Path.Combine(dir.FullName, "Orvo.slnx")))
            {
                return File.Exists(candidate) ? candidate : throw new FileNotFoundException($"publish the game first: dotnet publish src/Orvo -c Release -r linux-x64 --self-contained false -o artifacts/game (looked for {candidate})");
            }
        }

        throw new DirectoryNotFoundException("the benchmark should run inside the repository");
    }
}
