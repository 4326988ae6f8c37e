using System.Diagnostics;
using System.Globalization;
using Orvo.Bench.Frames;

namespace Orvo.Bench.Loads;

/// <summary>
/// First loads as a player meets them: for every stage in the game's stage list, several fresh processes each boot
/// to that stage and time its first load (<see cref="FirstLoadChild"/>). Prints the median, the fastest and the
/// slowest of the processes per stage. Run with <c>first-loads [processes] [--no-warm-up]</c> from a build published
/// ahead of time (see docs/performance.md), as the game ships.
/// </summary>
public static class FirstLoads
{
    public static int Run(string[] args)
    {
        var processes = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) ? n : 7;
        var warmUp = !args.Contains("--no-warm-up");
        var self = typeof(FirstLoads).Assembly.Location;
        Console.Out.WriteLine($"{processes} fresh processes per stage, launch warm-up {(warmUp ? "on" : "off")}; {Environment.ProcessorCount} cores, load average {FrameTimes.LoadAverage()}");
        Console.Out.WriteLine("| stage | first load, median | fastest | slowest | process start to that frame, median | of it the warm-up, median |\n|---|---|---|---|---|---|");
        foreach (var stage in FrameScenarios.Stages())
        {
            var loads = new List<double>();
            var totals = new List<double>();
            var warmUps = new List<double>();
            for (var i = 0; i < processes; i++)
            {
                var (load, total, warm) = RunChild(self, stage, warmUp);
                loads.Add(load);
                totals.Add(total);
                warmUps.Add(warm);
            }

            loads.Sort();
            totals.Sort();
            warmUps.Sort();
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {StagePlayScenario.StageLabel(stage)} | {loads[loads.Count / 2]:F1} ms | {loads[0]:F1} ms | {loads[^1]:F1} ms | {totals[totals.Count / 2]:F0} ms | {warmUps[warmUps.Count / 2]:F0} ms |"));
        }

        return 0;
    }

    private static (double Load, double Total, double WarmUp) RunChild(string self, string stage, bool warmUp)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(self);
        start.ArgumentList.Add("first-load-child");
        start.ArgumentList.Add(stage);
        if (!warmUp)
        {
            start.ArgumentList.Add("--no-warm-up");
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start a child process");
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"first load of {stage} failed ({process.ExitCode}): {stderr.GetAwaiter().GetResult()}");
        }

        var words = stdout.Trim().Split(' ');
        return (double.Parse(words[2], CultureInfo.InvariantCulture), double.Parse(words[4], CultureInfo.InvariantCulture), double.Parse(words[6], CultureInfo.InvariantCulture));
    }
}
