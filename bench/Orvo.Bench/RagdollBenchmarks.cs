using BenchmarkDotNet.Attributes;
using Orvo.Bench.Frames;

namespace Orvo.Bench;

/// <summary>
/// A posed character with its ragdoll alive: one whole engine frame (physics step, animator, full-body IK, ragdoll
/// drive), and the physics step of the ragdoll following a recorded moving pose through our layer against the same
/// bodies on a bare solver world kept awake and driven along the same pose.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RagdollBenchmarks
{
    private AnimationRig _rig = null!;
    private RagdollLayerScenario _layer = null!;
    private RagdollBareScenario _bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rig = new AnimationRig(withRagdoll: true);
        _layer = new RagdollLayerScenario();
        _layer.Setup();
        _bare = new RagdollBareScenario(_layer);
        _bare.Setup();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _rig.Dispose();
        _bare.Dispose();
        _layer.Dispose();
    }

    [Benchmark]
    public void EngineFrameWithRagdollAlive()
    {
        _rig.MoveAnchors();
        _rig.Game.Step();
    }

    [Benchmark]
    public void PhysicsStepOfTheRagdoll() => _layer.Frame();

    [Benchmark(Baseline = true)]
    public void BareSolverStepSameMovingPose() => _bare.Frame();
}
