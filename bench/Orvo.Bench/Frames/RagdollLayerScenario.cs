using System.Numerics;

namespace Orvo.Bench.Frames;

/// <summary>
/// The engine's physics step of an alive ragdoll following a moving pose: the poses the character's bodies were
/// given over 6,000 frames of a full-body IK loop are recorded once, then played back a frame at a time (targets
/// handed over as the animation pass does, then the fixed step: sync, drive, solve, write-back, triggers). The
/// bodies are always moving, so they never sleep. <see cref="RagdollBareScenario"/> drives bare solver bodies
/// along the same recording.
/// </summary>
public sealed class RagdollLayerScenario : FrameScenario
{
    public const float Dt = 1f / 60f;
    private const int Recorded = 6000;
    private AnimationRig _rig = null!;
    private int _frame;

    public override string Name => "ragdoll step, our layer (moving pose)";

    internal AnimationRig Rig => _rig;

    /// <summary>Per recorded frame, per part: where the animation pass put the body's target, and how it was moving.</summary>
    public PartTarget[][] Recording { get; private set; } = [];

    public override void Setup()
    {
        _rig = new AnimationRig(withRagdoll: true);
        var parts = _rig.Ragdoll!.Parts;
        Recording = new PartTarget[Recorded][];
        for (var f = 0; f < Recorded; f++)
        {
            _rig.MoveAnchors();
            _rig.Game.Step();
            Recording[f] = [.. parts.Select(p => new PartTarget(p.Target, p.TargetRotation, p.TargetVelocity, p.TargetAngularVelocity))];
        }
    }

    public override void Frame()
    {
        var ragdoll = _rig.Ragdoll!;
        var targets = Recording[_frame++ % Recorded];

        // The animation pass's hand-over, with the recorded pose in place of the skeleton's.
        ragdoll.AfterPose(Dt);
        for (var i = 0; i < targets.Length; i++)
        {
            var part = ragdoll.Parts[i];
            part.Target = targets[i].Position;
            part.TargetRotation = targets[i].Rotation;
            part.TargetVelocity = targets[i].Velocity;
            part.TargetAngularVelocity = targets[i].AngularVelocity;
        }

        _rig.Game.Engine.Physics.Step(Dt);
    }

    public override void Dispose()
    {
        _rig?.Dispose();
        base.Dispose();
    }

    public readonly record struct PartTarget(Vector3 Position, Quaternion Rotation, Vector3 Velocity, Vector3 AngularVelocity);
}
