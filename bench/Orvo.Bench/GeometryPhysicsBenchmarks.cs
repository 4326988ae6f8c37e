using BenchmarkDotNet.Attributes;
using Orvo.Bench.Frames;

namespace Orvo.Bench;

/// <summary>One frame with a finished 1,000-segment drawn line on a floor and five balls rolling on it (see <see cref="DrawnLineScenario"/>).</summary>
[MemoryDiagnoser]
[MedianColumn]
public class GeometryPhysicsBenchmarks
{
    private DrawnLineScenario _scenario = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scenario = new DrawnLineScenario();
        _scenario.Setup();
        for (var i = 0; i < _scenario.WarmupFrames; i++)
        {
            _scenario.Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _scenario.Dispose();

    [Benchmark]
    public void StepWithThousandSegmentLineAndRollingBalls() => _scenario.Frame();
}
