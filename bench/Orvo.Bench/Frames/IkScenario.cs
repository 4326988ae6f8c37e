using Orvo.Platform.Animation;

namespace Orvo.Bench.Frames;

/// <summary>
/// The animated pose with its anchors moving along a loop, then either the full-body solve of all six targets or,
/// as its baseline, the two-bone solve of the right arm alone (the animator's own IK goal solve).
/// </summary>
public sealed class IkScenario(bool fullBody) : FrameScenario
{
    private AnimationRig _rig = null!;

    public override string Name => fullBody ? "full-body IK solve, six targets" : "two-bone IK solve, right arm";

    public override void Setup() => _rig = new AnimationRig(withRagdoll: false);

    public override void Frame()
    {
        _rig.MoveAnchors();
        _rig.Animator.Sample(1f / 60f);
        if (fullBody)
        {
            _rig.Solver.Solve();
            return;
        }

        var skeleton = _rig.Animator.Skeleton!;
        TwoBoneIK.Solve(
            skeleton.Bone(HumanBodyBones.RightUpperArm),
            skeleton.Bone(HumanBodyBones.RightLowerArm),
            skeleton.Bone(HumanBodyBones.RightHand),
            _rig.Anchors[0].Position,
            skeleton.GetBendDirection(AvatarIKGoal.RightHand));
    }

    public override void Dispose()
    {
        _rig?.Dispose();
        base.Dispose();
    }
}
