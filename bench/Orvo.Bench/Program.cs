using BenchmarkDotNet.Running;

namespace Orvo.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // Window frame times need one window for the whole run, which the benchmark switcher's process model does not give.
        if (args is ["render", ..])
        {
            return RenderFrameTimes.Run(args);
        }

        // A first load is only first in a fresh process.
        if (args is ["first-loads", ..])
        {
            return Loads.FirstLoads.Run(args);
        }

        if (args is ["first-load-child", ..])
        {
            return Loads.FirstLoadChild.Run(args);
        }

        // Worst frames need every frame timed, not the averages of batches that the benchmark switcher reports.
        if (args is ["frames", ..])
        {
            return Frames.FrameTimes.Run(args);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
