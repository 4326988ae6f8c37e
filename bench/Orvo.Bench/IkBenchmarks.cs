using BenchmarkDotNet.Attributes;

namespace Orvo.Bench;

/// <summary>One full-body solve with all six targets set and moving, from the animated pose.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class IkBenchmarks
{
    private AnimationRig _rig = null!;

    [GlobalSetup]
    public void Setup() => _rig = new AnimationRig(withRagdoll: false);

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [Benchmark]
    public void FullBodySolveSixTargets()
    {
        _rig.MoveAnchors();
        _rig.Animator.Sample(1f / 60f);
        _rig.Solver.Solve();
    }

    [Benchmark(Baseline = true)]
    public void AnimatorSampleOnly()
    {
        _rig.MoveAnchors();
        _rig.Animator.Sample(1f / 60f);
    }
}
