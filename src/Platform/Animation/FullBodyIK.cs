using System.Numerics;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Animation;

/// <summary>
/// Bends the whole humanoid body of an <see cref="Animator"/>'s skeleton toward six targets: hands, feet, pelvis and
/// head. Runs in the animation pass after the animator's IK pass, while the component is enabled and
/// <see cref="Weight"/> is above 0. Each frame starts from the animated pose and runs a fixed number of iterations:
/// spine, chest and neck lean toward the head target and toward hands out of reach (each joint within
/// <see cref="HumanJointLimits"/>), and the hips move by what the <see cref="Lead"/> target still lacks, like a figure
/// pulled by the hand the player holds; then each limb is solved analytically, knees and elbows bending only their
/// natural way, legs within the hip's swing and upper arms within the shoulder's cone and twist. Only the hips move; every other bone only turns, so bone lengths are kept.
/// <para>
/// The lead is the target that was last moved by someone other than the solver. The head target bends the spine
/// once it has led (the player has put the head somewhere); before that the head goes where the trunk takes it. With
/// <see cref="KeepTargetsReachable"/> on, a target transform its bone does not reach is moved onto the bone after the
/// solve, so a dragged target stays on the surface the limb can reach and what follows the target (a marker, a
/// judged collider) shows where the limb really is. Targets are kept above <see cref="FloorHeight"/>, and a foot
/// target the player is not holding that stands on that floor keeps standing: the hips cannot rise off it, and when
/// the body is pulled away the foot slides along the floor.
/// </para>
/// </summary>
public sealed partial class FullBodyIK : Component
{
    private const int TargetCount = 6;
    private const int RightHandIndex = 0;
    private const int LeftHandIndex = 1;
    private const int RightFootIndex = 2;
    private const int LeftFootIndex = 3;
    private const int PelvisIndex = 4;
    private const int HeadIndex = 5;

    // The lowest the hips go: a squat whose folded knees stay clear of the floor.
    private const float HipsClearance = 0.4f;

    // A limb meets a target just inside full stretch, so the analytic solve never ends on the reach boundary.
    private const float ReachMargin = 0.999f;

    private readonly FullBodyIKTarget[] _targets = [new(), new(), new(), new(), new(), new()];
    private readonly Vector3[] _goals = new Vector3[TargetCount];
    private readonly float[] _positionWeights = new float[TargetCount];
    private readonly Vector3[] _seen = new Vector3[TargetCount];
    private readonly bool[] _hasSeen = new bool[TargetCount];
    private readonly bool[] _wasLead = new bool[TargetCount];
    private int _lead = -1;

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

    /// <summary>How far, in metres, the hips may be pulled from where the animation puts them.</summary>
    public float MaxBodyTravel { get; set; } = 0.6f;

    /// <summary>World height of the floor; targets are kept above it (feet at <see cref="AnkleHeight"/>). Negative infinity: no floor.</summary>
    public float FloorHeight { get; set; } = float.NegativeInfinity;

    /// <summary>Height of the foot bone above the floor when the sole rests on it, in metres.</summary>
    public float AnkleHeight { get; set; } = 0.08f;

    /// <summary>Moves target transforms the body cannot reach onto their bones after each full-weight solve.</summary>
    public bool KeepTargetsReachable { get; set; }

    public FullBodyIKTarget RightHand => _targets[RightHandIndex];

    public FullBodyIKTarget LeftHand => _targets[LeftHandIndex];

    public FullBodyIKTarget RightFoot => _targets[RightFootIndex];

    public FullBodyIKTarget LeftFoot => _targets[LeftFootIndex];

    /// <summary>The body target: moves the hips.</summary>
    public FullBodyIKTarget Pelvis => _targets[PelvisIndex];

    public FullBodyIKTarget Head => _targets[HeadIndex];

    /// <summary>The target the body follows as far as it can: the one last moved from outside; null before any has moved.</summary>
    public FullBodyIKTarget? Lead => _lead >= 0 ? _targets[_lead] : null;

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

        Prepare(skeleton);
        RecordBase(skeleton);
        ReadPose(skeleton);
        DetectLead();
        var any = ReadGoals(master);
        if (any)
        {
            SolveBody(skeleton);
        }

        ApplyRotationTargets(master);
        WritePose(skeleton);
        RecordWritten(skeleton);
        if (KeepTargetsReachable && master >= 0.999f)
        {
            KeepReachable();
        }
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

    // The target that moved most since the last solve, other than by the solver itself, becomes the lead.
    private void DetectLead()
    {
        var best = 1e-12f;
        for (var i = 0; i < TargetCount; i++)
        {
            var target = _targets[i];
            if (!target.IsSet)
            {
                _hasSeen[i] = false;
                continue;
            }

            var position = target.CurrentPosition;
            if (_hasSeen[i])
            {
                var moved = Vector3.DistanceSquared(position, _seen[i]);
                if (moved > best)
                {
                    best = moved;
                    _lead = i;
                    _wasLead[i] = true;
                }
            }

            _seen[i] = position;
            _hasSeen[i] = true;
        }

        if (_lead >= 0 && !_targets[_lead].IsSet)
        {
            _lead = -1;
        }
    }

    private bool ReadGoals(float master)
    {
        var any = false;
        for (var i = 0; i < TargetCount; i++)
        {
            var target = _targets[i];
            var w = target.IsSet ? master * Math.Clamp(target.PositionWeight, 0f, 1f) : 0f;
            var goal = w > 0f ? AboveFloor(target.CurrentPosition, i) : Vector3.Zero;
            _positionWeights[i] = IkMath.IsFinite(goal) ? w : 0f;
            if (_positionWeights[i] > 0f)
            {
                any = true;
                _goals[i] = Vector3.Lerp(_p[(int)EffectorOf(i)], goal, _positionWeights[i]);
            }
        }

        return any;
    }

    private Vector3 AboveFloor(Vector3 position, int target)
    {
        if (!float.IsFinite(FloorHeight))
        {
            return position;
        }

        var clearance = target switch
        {
            RightFootIndex or LeftFootIndex => AnkleHeight,
            PelvisIndex => HipsClearance,
            HeadIndex => 0.25f,

            // Clears the forearm's end past the wrist when the arm hangs straight down.
            _ => 0.13f,
        };
        return position with { Y = MathF.Max(position.Y, FloorHeight + clearance) };
    }

    // After the solve: target transforms their bones do not reach are put on the bones.
    private void KeepReachable()
    {
        for (var i = 0; i < TargetCount; i++)
        {
            var target = _targets[i];
            if (_positionWeights[i] < 0.999f || target.Target is not { Owner.IsDestroyed: false } transform)
            {
                continue;
            }

            var reached = _p[(int)EffectorOf(i)];
            if (Vector3.DistanceSquared(reached, transform.Position) > 1e-8f)
            {
                transform.Position = reached;
            }

            _seen[i] = transform.Position;
        }
    }
}
