using BenchmarkDotNet.Attributes;
using Orvo.Bench.Frames;

namespace Orvo.Bench;

/// <summary>
/// One headless frame of each shipped stage in play (see <see cref="StagePlayScenario"/>): a posing stage with a
/// judged anchor dragged through the real input path, a drawing stage drawn on while its ball rolls. The stages
/// come from the game's own stage list. Worst frames: <c>frames</c> (see <see cref="FrameTimes"/>).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class StageFrameBenchmarks
{
    private StagePlayScenario _scenario = null!;

    public static IEnumerable<string> Stages() => FrameScenarios.Stages();

    [ParamsSource(nameof(Stages))]
    public string Stage { get; set; } = "Stage1";

    [GlobalSetup]
    public void Setup()
    {
        _scenario = new StagePlayScenario(Stage);
        _scenario.Setup();
        for (var i = 0; i < _scenario.WarmupFrames; i++)
        {
            _scenario.Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _scenario.Dispose();

    [Benchmark]
    public void Frame() => _scenario.Frame();
}
