using System.Diagnostics;
using System.Globalization;

namespace Orvo.Bench.Frames;

/// <summary>
/// Times every frame of each scenario: <c>frames [count] [name-filter]</c>. Scenarios that are compared with each
/// other (the ragdoll and its bare peer, the two IK solves) run interleaved, a frame of each in turn, so machine
/// noise falls on both alike. Reports median, 99th percentile and maximum per frame, bytes allocated per frame on
/// the frame thread and the garbage collections seen while measuring.
/// </summary>
public static class FrameTimes
{
    private static readonly TimeSpan s_warmupTime = TimeSpan.FromSeconds(2);

    public static int Run(string[] args)
    {
        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3000;
        var filter = args.Length > 2 ? args[2] : "";
        Console.Out.WriteLine($"{frames} measured frames per scenario; {Environment.ProcessorCount} cores, load average {LoadAverage()}");
        Console.Out.WriteLine(FrameStatistics.Header);
        foreach (var group in FrameScenarios.Groups())
        {
            if (filter.Length > 0 && !group.Any(make => make().Name.Contains(filter, StringComparison.OrdinalIgnoreCase)))
            {
                continue;
            }

            foreach (var row in Measure(frames, [.. group.Select(make => make())]))
            {
                Console.Out.WriteLine(row.Row());
            }
        }

        Console.Out.WriteLine($"load average after: {LoadAverage()}");
        return 0;
    }

    /// <summary>Sets the scenarios up, warms them, then runs them a frame each in turn.</summary>
    public static FrameStatistics[] Measure(int frames, FrameScenario[] scenarios)
    {
        try
        {
            foreach (var scenario in scenarios)
            {
                // Long enough in wall time too for the runtime to finish recompiling the hot code.
                scenario.Setup();
                var warm = Stopwatch.StartNew();
                for (var i = 0; i < scenario.WarmupFrames || warm.Elapsed < s_warmupTime; i++)
                {
                    scenario.Frame();
                }
            }

            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var times = scenarios.Select(_ => new double[frames]).ToArray();
            var bytes = new long[scenarios.Length];
            var collections = GC.CollectionCount(0);
            var tick = 1e6 / Stopwatch.Frequency;
            for (var f = 0; f < frames; f++)
            {
                for (var s = 0; s < scenarios.Length; s++)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    var start = Stopwatch.GetTimestamp();
                    scenarios[s].Frame();
                    var end = Stopwatch.GetTimestamp();
                    bytes[s] += GC.GetAllocatedBytesForCurrentThread() - before;
                    times[s][f] = (end - start) * tick;
                }
            }

            collections = GC.CollectionCount(0) - collections;
            return [.. scenarios.Select((s, i) => FrameStatistics.From(s.Name, times[i], bytes[i], collections))];
        }
        finally
        {
            foreach (var scenario in scenarios)
            {
                scenario.Dispose();
            }
        }
    }

    /// <summary>The machine's 1, 5 and 15 minute load averages, to note with every figure.</summary>
    public static string LoadAverage()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
