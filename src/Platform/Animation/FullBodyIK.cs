using System.Numerics;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Animation;

/// <summary>
/// Bends the whole humanoid body of an <see cref="Animator"/>'s skeleton toward six targets: hands, feet, pelvis and
/// head. Runs in the animation pass after the animator's IK pass, while the component is enabled and
/// <see cref="Weight"/> is above 0. It always starts from the animated pose of the frame, runs a fixed number of
/// iterations and keeps no state between frames, so still targets give a still pose. Each iteration pulls the
/// pelvis by the weighted average overshoot of the targets out of reach and bends spine, chest and neck toward the
/// head target; then each limb is solved analytically, bending knees and elbows the way the rest pose does. Only the hips
/// move; every other bone only turns, so bone lengths are kept.
/// </summary>
public sealed class FullBodyIK : Component
{
    private const int TargetCount = 6;
    private const int RightHandIndex = 0;
    private const int LeftHandIndex = 1;
    private const int RightFootIndex = 2;
    private const int LeftFootIndex = 3;
    private const int PelvisIndex = 4;
    private const int HeadIndex = 5;

    private static readonly HumanBodyBones[] s_spineChain = [HumanBodyBones.Spine, HumanBodyBones.Chest, HumanBodyBones.Neck];

    private readonly FullBodyIKTarget[] _targets = [new(), new(), new(), new(), new(), new()];
    private readonly Vector3[] _goals = new Vector3[TargetCount];
    private readonly float[] _positionWeights = new float[TargetCount];
    private readonly Vector3[] _baseLocalPositions = new Vector3[HumanoidSkeleton.BoneCount];
    private readonly Quaternion[] _baseLocalRotations = new Quaternion[HumanoidSkeleton.BoneCount];
    private readonly Vector3[] _writtenLocalPositions = new Vector3[HumanoidSkeleton.BoneCount];
    private readonly Quaternion[] _writtenLocalRotations = new Quaternion[HumanoidSkeleton.BoneCount];
    private readonly Transform?[] _spine = new Transform?[3];
    private readonly HumanBodyBones[] _spineIds = new HumanBodyBones[3];
    private HumanoidSkeleton? _written;

    /// <summary>The animator whose skeleton is bent; found on the same object when not set.</summary>
    public Animator? Animator { get; set; }

    /// <summary>
    /// Master weight over all targets. Stored as given (a fade may overshoot 1 by a rounding step); the solve uses it
    /// clamped to 0..1. At 0 the animated pose is left untouched.
    /// </summary>
    public float Weight { get; set; } = 1f;

    /// <summary>Solver iterations per frame (1 to 32); more meet conflicting targets more evenly.</summary>
    public int Iterations
    {
        get;
        set => field = Math.Clamp(value, 1, 32);
    } = 8;

    public FullBodyIKTarget RightHand => _targets[RightHandIndex];

    public FullBodyIKTarget LeftHand => _targets[LeftHandIndex];

    public FullBodyIKTarget RightFoot => _targets[RightFootIndex];

    public FullBodyIKTarget LeftFoot => _targets[LeftFootIndex];

    /// <summary>The body target: moves the hips.</summary>
    public FullBodyIKTarget Pelvis => _targets[PelvisIndex];

    public FullBodyIKTarget Head => _targets[HeadIndex];

    /// <summary>Configuration shortcut for <see cref="RightHand"/>'s transform.</summary>
    public Transform? RightHandTarget { get => RightHand.Target; set => RightHand.Target = value; }

    public Transform? LeftHandTarget { get => LeftHand.Target; set => LeftHand.Target = value; }

    public Transform? RightFootTarget { get => RightFoot.Target; set => RightFoot.Target = value; }

    public Transform? LeftFootTarget { get => LeftFoot.Target; set => LeftFoot.Target = value; }

    public Transform? PelvisTarget { get => Pelvis.Target; set => Pelvis.Target = value; }

    public Transform? HeadTarget { get => Head.Target; set => Head.Target = value; }

    /// <summary>Bends the body toward the targets; the engine calls it once per frame in the animation pass.</summary>
    internal void Solve()
    {
        Animator ??= GetComponent<Animator>();
        var skeleton = Animator?.Skeleton;
        if (skeleton is null)
        {
            return;
        }

        RestoreBaseIfUntouched(skeleton);
        var master = Math.Clamp(Weight, 0f, 1f);
        if (master <= 0f || float.IsNaN(Weight))
        {
            _written = null;
            return;
        }

        RecordBase(skeleton);
        var hips = skeleton.Bone(HumanBodyBones.Hips);
        var any = false;
        for (var i = 0; i < TargetCount; i++)
        {
            var target = _targets[i];
            var w = target.IsSet ? master * Math.Clamp(target.PositionWeight, 0f, 1f) : 0f;
            var goal = w > 0f ? target.CurrentPosition : Vector3.Zero;
            _positionWeights[i] = IkMath.IsFinite(goal) ? w : 0f;
            any |= _positionWeights[i] > 0f;
            if (_positionWeights[i] > 0f)
            {
                var animated = skeleton.Bone(EffectorOf(i)).Position;
                _goals[i] = Vector3.Lerp(animated, goal, _positionWeights[i]);
            }
        }

        if (_positionWeights[PelvisIndex] > 0f)
        {
            hips.Position = _goals[PelvisIndex];
        }

        var n = 0;
        foreach (var bone in s_spineChain)
        {
            if (skeleton.GetBone(bone) is { } t)
            {
                _spineIds[n] = bone;
                _spine[n++] = t;
            }
        }

        // The pull and the spine depend only on where the limbs are rooted, not on how they bend, so the limbs are
        // solved once, after the body has settled.
        for (var iteration = 0; any && iteration < Iterations; iteration++)
        {
            PullBody(skeleton, hips, n);
            if (_positionWeights[HeadIndex] > 0f)
            {
                BendSpine(skeleton, n);
            }
        }

        foreach (var limb in HumanoidSkeleton.Limbs)
        {
            var index = TargetIndexOf(limb.Goal);
            if (_positionWeights[index] > 0f)
            {
                TwoBoneIK.Solve(skeleton.Bone(limb.Upper), skeleton.Bone(limb.Mid), skeleton.Bone(limb.End), _goals[index], skeleton.GetBendDirection(limb.Goal));
            }
        }

        for (var i = 0; i < TargetCount; i++)
        {
            var target = _targets[i];
            var w = target.IsSet ? master * Math.Clamp(target.RotationWeight, 0f, 1f) : 0f;
            if (w > 0f)
            {
                var bone = skeleton.Bone(EffectorOf(i));
                bone.Rotation = Quaternion.Slerp(bone.Rotation, target.CurrentRotation, w);
            }
        }

        RecordWritten(skeleton);
    }

    protected override void OnEnabled() => Engine.Animation.Register(this);

    protected override void OnDisabled() => Engine.Animation.Unregister(this);

    private static HumanBodyBones EffectorOf(int target) => target switch
    {
        RightHandIndex => HumanBodyBones.RightHand,
        LeftHandIndex => HumanBodyBones.LeftHand,
        RightFootIndex => HumanBodyBones.RightFoot,
        LeftFootIndex => HumanBodyBones.LeftFoot,
        PelvisIndex => HumanBodyBones.Hips,
        _ => HumanBodyBones.Head,
    };

    private static int TargetIndexOf(AvatarIKGoal goal) => goal switch
    {
        AvatarIKGoal.RightHand => RightHandIndex,
        AvatarIKGoal.LeftHand => LeftHandIndex,
        AvatarIKGoal.RightFoot => RightFootIndex,
        _ => LeftFootIndex,
    };

    // Moves the hips by the weighted mean overshoot of the targets out of reach, half a step at a time so that
    // limbs pulling opposite ways settle on a compromise instead of trading places each iteration.
    private void PullBody(HumanoidSkeleton skeleton, Transform hips, int spineCount)
    {
        var pull = Vector3.Zero;
        var weights = 0f;
        foreach (var limb in HumanoidSkeleton.Limbs)
        {
            var index = TargetIndexOf(limb.Goal);
            var reach = skeleton.GetBoneLength(limb.Upper) + skeleton.GetBoneLength(limb.Mid);
            Accumulate(skeleton.Bone(limb.Upper).Position, reach, index, ref pull, ref weights);
        }

        if (spineCount > 0)
        {
            var reach = 0f;
            for (var i = 0; i < spineCount; i++)
            {
                reach += skeleton.GetBoneLength(_spineIds[i]);
            }

            Accumulate(_spine[0]!.Position, reach, HeadIndex, ref pull, ref weights);
        }

        if (weights <= 0f)
        {
            return;
        }

        if (_positionWeights[PelvisIndex] > 0f)
        {
            // A pelvis target holds the hips back like one more limb that wants zero overshoot.
            pull += (_goals[PelvisIndex] - hips.Position) * _positionWeights[PelvisIndex];
            weights += _positionWeights[PelvisIndex];
        }

        hips.Position += pull / weights * 0.5f;
    }

    private void Accumulate(Vector3 root, float reach, int index, ref Vector3 pull, ref float weights)
    {
        var w = _positionWeights[index];
        if (w <= 0f)
        {
            return;
        }

        var toGoal = _goals[index] - root;
        var distance = toGoal.Length();
        if (distance > reach && distance > 1e-6f)
        {
            pull += toGoal * ((1f - reach / distance) * w);
            weights += w;
        }
    }

    // Cyclic coordinate descent from the lowest spine bone up, each bone taking an equal share of what is left.
    private void BendSpine(HumanoidSkeleton skeleton, int count)
    {
        var head = skeleton.Bone(HumanBodyBones.Head);
        var goal = _goals[HeadIndex];
        for (var i = 0; i < count; i++)
        {
            var bone = _spine[i]!;
            var from = head.Position - bone.Position;
            var to = goal - bone.Position;
            IkMath.RotateTowards(bone, from, to, 1f / (count - i));
        }
    }

    private void RestoreBaseIfUntouched(HumanoidSkeleton skeleton)
    {
        if (_written != skeleton)
        {
            return;
        }

        // Nothing re-posed the bones since the last solve (no animator sampling): start from the same base again.
        for (var i = 0; i < HumanoidSkeleton.BoneCount; i++)
        {
            if (skeleton.GetBone((HumanBodyBones)i) is { } bone && (bone.LocalPosition != _writtenLocalPositions[i] || bone.LocalRotation != _writtenLocalRotations[i]))
            {
                return;
            }
        }

        for (var i = 0; i < HumanoidSkeleton.BoneCount; i++)
        {
            skeleton.GetBone((HumanBodyBones)i)?.SetLocalPositionAndRotation(_baseLocalPositions[i], _baseLocalRotations[i]);
        }
    }

    private void RecordBase(HumanoidSkeleton skeleton)
    {
        for (var i = 0; i < HumanoidSkeleton.BoneCount; i++)
        {
            if (skeleton.GetBone((HumanBodyBones)i) is { } bone)
            {
                _baseLocalPositions[i] = bone.LocalPosition;
                _baseLocalRotations[i] = bone.LocalRotation;
            }
        }
    }

    private void RecordWritten(HumanoidSkeleton skeleton)
    {
        for (var i = 0; i < HumanoidSkeleton.BoneCount; i++)
        {
            if (skeleton.GetBone((HumanBodyBones)i) is { } bone)
            {
                _writtenLocalPositions[i] = bone.LocalPosition;
                _writtenLocalRotations[i] = bone.LocalRotation;
            }
        }

        _written = skeleton;
    }
}
