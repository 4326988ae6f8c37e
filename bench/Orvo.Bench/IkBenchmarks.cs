using BenchmarkDotNet.Attributes;
using Orvo.Bench.Frames;

namespace Orvo.Bench;

/// <summary>The full-body solve of six moving targets against the two-bone solve of one arm, both after the animator's sample (see <see cref="IkScenario"/>).</summary>
[MemoryDiagnoser]
[MedianColumn]
public class IkBenchmarks
{
    private IkScenario _fullBody = null!;
    private IkScenario _twoBone = null!;

    [GlobalSetup]
    public void Setup()
    {
        _fullBody = new IkScenario(fullBody: true);
        _fullBody.Setup();
        _twoBone = new IkScenario(fullBody: false);
        _twoBone.Setup();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _fullBody.Dispose();
        _twoBone.Dispose();
    }

    [Benchmark]
    public void FullBodySolveSixTargets() => _fullBody.Frame();

    [Benchmark(Baseline = true)]
    public void TwoBoneSolveOneArm() => _twoBone.Frame();
}
