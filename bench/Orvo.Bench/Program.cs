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

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
