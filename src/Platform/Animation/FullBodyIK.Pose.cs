using System.Numerics;

namespace Orvo.Platform.Animation;

// The solve works on world positions and rotations kept in arrays, recomputed down the chain after each turn, and
// touches the transforms only to read the animated pose and to write the result.
public sealed partial class FullBodyIK
{
    private const int BoneCount = HumanoidSkeleton.BoneCount;

    // Parents before children. The trunk list is what a turn of the spine or a shoulder moves before the limbs are solved.
    private static readonly HumanBodyBones[] s_trunk =
    [
        HumanBodyBones.Spine, HumanBodyBones.Chest, HumanBodyBones.Neck, HumanBodyBones.Head,
        HumanBodyBones.LeftShoulder, HumanBodyBones.LeftUpperArm, HumanBodyBones.RightShoulder, HumanBodyBones.RightUpperArm,
        HumanBodyBones.LeftUpperLeg, HumanBodyBones.RightUpperLeg,
    ];

    private static readonly HumanBodyBones[] s_spineChain = [HumanBodyBones.Spine, HumanBodyBones.Chest, HumanBodyBones.Neck];

    private static readonly HumanBodyBones[] s_leanChain = [HumanBodyBones.Chest, HumanBodyBones.Spine];

    private readonly Vector3[] _p = new Vector3[BoneCount];
    private readonly Quaternion[] _q = new Quaternion[BoneCount];
    private readonly Vector3[] _lp = new Vector3[BoneCount];
    private readonly Quaternion[] _lr = new Quaternion[BoneCount];
    private readonly int[] _parentOf = new int[BoneCount];
    private readonly bool[] _present = new bool[BoneCount];
    private readonly bool[] _directChild = new bool[BoneCount];
    private readonly Quaternion[] _restRelative = new Quaternion[BoneCount];
    private readonly Vector3[] _restAxis = new Vector3[BoneCount];
    private readonly int[] _trunkIndex = new int[BoneCount];
    private readonly Vector3[] _baseLocalPositions = new Vector3[BoneCount];
    private readonly Quaternion[] _baseLocalRotations = new Quaternion[BoneCount];
    private readonly Vector3[] _writtenLocalPositions = new Vector3[BoneCount];
    private readonly Quaternion[] _writtenLocalRotations = new Quaternion[BoneCount];
    private HumanoidSkeleton? _prepared;
    private HumanoidSkeleton? _written;
    private readonly bool[] _standing = new bool[6];
    private readonly Vector3[] _restLegDirection = new Vector3[2];
    private Vector3 _animatedHips;
    private float _hipsCeiling = float.PositiveInfinity;

    private void Prepare(HumanoidSkeleton skeleton)
    {
        if (_prepared == skeleton)
        {
            return;
        }

        Array.Fill(_trunkIndex, -1);
        for (var i = 0; i < s_trunk.Length; i++)
        {
            _trunkIndex[(int)s_trunk[i]] = i;
        }

        for (var i = 0; i < BoneCount; i++)
        {
            var bone = skeleton.GetBone((HumanBodyBones)i);
            _present[i] = bone is not null;
            _parentOf[i] = -1;
            if (bone is null || i == (int)HumanBodyBones.Hips)
            {
                continue;
            }

            var parent = HumanoidSkeleton.ParentOf((HumanBodyBones)i);
            while (parent is { } p && skeleton.GetBone(p) is null)
            {
                parent = HumanoidSkeleton.ParentOf(p);
            }

            _parentOf[i] = (int)parent!.Value;
            _directChild[i] = bone.Parent == skeleton.GetBone(parent.Value);
            _restRelative[i] = _directChild[i] ? skeleton.GetRestLocalRotation((HumanBodyBones)i) : Quaternion.Identity;
        }

        for (var i = 0; i < BoneCount; i++)
        {
            if (!_present[i] || HumanJointLimits.Of((HumanBodyBones)i) is null)
            {
                continue;
            }

            // The rest direction of a bone is toward its child; the head, which has none, continues the neck.
            var child = FirstChildOf((HumanBodyBones)i);
            var direction = child >= 0
                ? Vector3.Transform(skeleton.GetRestLocalPosition((HumanBodyBones)child), _restRelative[i])
                : skeleton.GetRestLocalPosition((HumanBodyBones)i);
            _restAxis[i] = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitY;
        }

        foreach (var limb in HumanoidSkeleton.Limbs)
        {
            if (limb.Goal is AvatarIKGoal.LeftHand or AvatarIKGoal.RightHand)
            {
                PrepareArm(skeleton, limb);
            }
            else
            {
                // Hip to ankle in the rest pose, in the frame of the bone above the leg.
                var lower = skeleton.GetRestLocalPosition(limb.Mid);
                var foot = Vector3.Transform(skeleton.GetRestLocalPosition(limb.End), _restRelative[(int)limb.Mid]);
                var line = Vector3.Transform(lower + foot, _restRelative[(int)limb.Upper]);
                _restLegDirection[(int)limb.Goal] = line.LengthSquared() > 1e-12f ? Vector3.Normalize(line) : -Vector3.UnitY;
            }
        }

        _prepared = skeleton;
    }

    private int FirstChildOf(HumanBodyBones bone)
    {
        for (var i = 0; i < BoneCount; i++)
        {
            if (_present[i] && _parentOf[i] == (int)bone && bone switch
            {
                HumanBodyBones.Spine or HumanBodyBones.Chest or HumanBodyBones.Neck => (HumanBodyBones)i is HumanBodyBones.Chest or HumanBodyBones.Neck or HumanBodyBones.Head,
                _ => true,
            })
            {
                return i;
            }
        }

        return -1;
    }

    private void ReadPose(HumanoidSkeleton skeleton)
    {
        for (var i = 0; i < BoneCount; i++)
        {
            if (_present[i])
            {
                var bone = skeleton.Bone((HumanBodyBones)i);
                _p[i] = bone.Position;
                _q[i] = bone.Rotation;
            }
        }

        for (var i = 0; i < BoneCount; i++)
        {
            var parent = _parentOf[i];
            if (_present[i] && parent >= 0)
            {
                var inverse = Quaternion.Conjugate(_q[parent]);
                _lp[i] = Vector3.Transform(_p[i] - _p[parent], inverse);
                _lr[i] = Quaternion.Normalize(inverse * _q[i]);
            }
        }

        _animatedHips = _p[(int)HumanBodyBones.Hips];
    }

    private void SolveBody(HumanoidSkeleton skeleton)
    {
        var hips = (int)HumanBodyBones.Hips;
        FindStandingFeet(skeleton);
        if (_positionWeights[PelvisIndex] > 0f)
        {
            PlaceHips(_goals[PelvisIndex]);
        }

        for (var iteration = 0; iteration < Iterations; iteration++)
        {
            // Every hand out of reach turns its own shoulder and the lead also leans the trunk, as far as a placed
            // head, bent toward last, lets it: a head the player has put somewhere stays where it was put.
            LeanForHand(skeleton, RightHandIndex, _lead == RightHandIndex);
            LeanForHand(skeleton, LeftHandIndex, _lead == LeftHandIndex);
            if (_positionWeights[HeadIndex] > 0f && _wasLead[HeadIndex])
            {
                BendSpineToward(_goals[HeadIndex]);
            }

            // The other targets hold the body back; the lead then takes what it still lacks. Half a step at a time
            // lets the trunk take its share of the reach before the hips take the rest.
            var hold = HoldBack(skeleton);
            if (hold != Vector3.Zero)
            {
                PlaceHips(_p[hips] + (hold * 0.5f));
            }

            var lack = Lack(skeleton, _lead);
            if (lack != Vector3.Zero)
            {
                PlaceHips(_p[hips] + (lack * (iteration == Iterations - 1 ? 1f : 0.5f)));
            }
        }

        foreach (var limb in HumanoidSkeleton.Limbs)
        {
            var index = TargetIndexOf(limb.Goal);
            if (_positionWeights[index] > 0f && (limb.Goal is AvatarIKGoal.LeftHand or AvatarIKGoal.RightHand))
            {
                SolveArm(limb, _goals[index]);
            }
            else if (_positionWeights[index] > 0f)
            {
                SolveLimb(skeleton, limb, _standing[index] ? StandingGoal(skeleton, limb, _goals[index]) : _goals[index]);
            }
        }
    }

    // The mean of what the targets other than the lead lack, over those that lack anything.
    private Vector3 HoldBack(HumanoidSkeleton skeleton)
    {
        var sum = Vector3.Zero;
        var weights = 0f;
        for (var i = 0; i < TargetCount; i++)
        {
            if (i == _lead)
            {
                continue;
            }

            var lack = Lack(skeleton, i);
            if (lack != Vector3.Zero)
            {
                sum += lack * _positionWeights[i];
                weights += _positionWeights[i];
            }
        }

        return weights > 0f ? sum / weights : Vector3.Zero;
    }

    // What a target still lacks from where the body stands: the overshoot beyond a limb's reach, or the whole gap
    // for the head and the pelvis.
    private Vector3 Lack(HumanoidSkeleton skeleton, int target)
    {
        if (target < 0 || _positionWeights[target] <= 0f)
        {
            return Vector3.Zero;
        }

        var goal = _goals[target];
        switch (target)
        {
            case PelvisIndex:
                return goal - _p[(int)HumanBodyBones.Hips];
            case HeadIndex:
                return _wasLead[HeadIndex] ? goal - _p[(int)HumanBodyBones.Head] : Vector3.Zero;
            default:
                var limb = HumanoidSkeleton.Limbs[(int)GoalOf(target)];
                var reach = (skeleton.GetBoneLength(limb.Upper) + skeleton.GetBoneLength(limb.Mid)) * ReachMargin;
                var toGoal = goal - _p[(int)limb.Upper];
                var distance = toGoal.Length();
                return distance > reach ? toGoal * (1f - (reach / distance)) : Vector3.Zero;
        }
    }

    private static AvatarIKGoal GoalOf(int target) => target switch
    {
        RightHandIndex => AvatarIKGoal.RightHand,
        LeftHandIndex => AvatarIKGoal.LeftHand,
        RightFootIndex => AvatarIKGoal.RightFoot,
        _ => AvatarIKGoal.LeftFoot,
    };

    // The hips go where asked, within reach of where the animation put them and above the floor.
    private void PlaceHips(Vector3 position)
    {
        var offset = position - _animatedHips;
        var travel = offset.Length();
        if (travel > MaxBodyTravel && travel > 1e-9f)
        {
            offset *= MaxBodyTravel / travel;
        }

        var placed = _animatedHips + offset;
        if (float.IsFinite(FloorHeight))
        {
            // No higher than a standing foot's leg lets the hips go, and never onto the floor.
            placed.Y = MathF.Min(placed.Y, _hipsCeiling);
            placed.Y = MathF.Max(placed.Y, FloorHeight + HipsClearance);
        }

        _p[(int)HumanBodyBones.Hips] = placed;
        ForwardTrunk(0);
    }

    // A foot the player is not holding that stands on the floor keeps standing: the hips cannot rise above what its
    // leg reaches, and when the body moves away the foot slides along the floor instead of lifting.
    private void FindStandingFeet(HumanoidSkeleton skeleton)
    {
        _hipsCeiling = float.PositiveInfinity;
        for (var foot = RightFootIndex; foot <= LeftFootIndex; foot++)
        {
            _standing[foot] = float.IsFinite(FloorHeight) && foot != _lead && _positionWeights[foot] >= 0.999f &&
                _goals[foot].Y <= FloorHeight + AnkleHeight + 0.01f;
            if (_standing[foot])
            {
                var limb = HumanoidSkeleton.Limbs[(int)GoalOf(foot)];
                var reach = (skeleton.GetBoneLength(limb.Upper) + skeleton.GetBoneLength(limb.Mid)) * ReachMargin;
                var hipAboveJoint = _p[(int)HumanBodyBones.Hips].Y - _p[(int)limb.Upper].Y;
                _hipsCeiling = MathF.Min(_hipsCeiling, _goals[foot].Y + reach + hipAboveJoint);
            }
        }
    }

    // Where a standing foot can be: its goal, or the nearest point on its floor level that the leg reaches.
    private Vector3 StandingGoal(HumanoidSkeleton skeleton, HumanoidSkeleton.Limb limb, Vector3 goal)
    {
        var reach = (skeleton.GetBoneLength(limb.Upper) + skeleton.GetBoneLength(limb.Mid)) * ReachMargin;
        var toGoal = goal - _p[(int)limb.Upper];
        var across = new Vector3(toGoal.X, 0f, toGoal.Z);
        var room = MathF.Sqrt(MathF.Max(0f, (reach * reach) - (toGoal.Y * toGoal.Y)));
        var length = across.Length();
        return length > room && length > 1e-9f ? goal - (across * (1f - (room / length))) : goal;
    }

    // Cyclic coordinate descent from the lowest spine bone up, each bone taking an equal share of what is left.
    private void BendSpineToward(Vector3 goal)
    {
        var head = (int)HumanBodyBones.Head;
        var count = 0;
        foreach (var bone in s_spineChain)
        {
            count += _present[(int)bone] ? 1 : 0;
        }

        var k = 0;
        foreach (var bone in s_spineChain)
        {
            var i = (int)bone;
            if (!_present[i])
            {
                continue;
            }

            Turn(i, _p[head] - _p[i], goal - _p[i], 1f / (count - k));
            k++;
        }
    }

    // A hand out of reach turns its shoulder, and leans chest and spine, so the arm's root comes toward it.
    private void LeanForHand(HumanoidSkeleton skeleton, int hand, bool leanTrunk)
    {
        if (_positionWeights[hand] <= 0f)
        {
            return;
        }

        var limb = HumanoidSkeleton.Limbs[(int)GoalOf(hand)];
        var root = (int)limb.Upper;
        var reach = (skeleton.GetBoneLength(limb.Upper) + skeleton.GetBoneLength(limb.Mid)) * ReachMargin;
        var goal = _goals[hand];
        var toGoal = goal - _p[root];
        var distance = toGoal.Length();
        if (distance <= reach)
        {
            return;
        }

        var wanted = goal - (toGoal * (reach / distance));
        var shoulder = _parentOf[root];
        if (shoulder >= 0 && HumanJointLimits.Of((HumanBodyBones)shoulder) is not null)
        {
            Turn(shoulder, _p[root] - _p[shoulder], wanted - _p[shoulder], 1f);
        }

        if (!leanTrunk)
        {
            return;
        }

        foreach (var bone in s_leanChain)
        {
            var i = (int)bone;
            if (_present[i])
            {
                Turn(i, _p[root] - _p[i], wanted - _p[i], 0.5f);
            }
        }
    }

    // Turns bone i in world space so its `from` direction goes toward `to` (by `share`), within its limits.
    private void Turn(int i, Vector3 from, Vector3 to, float share)
    {
        var delta = IkMath.FromTo(from, to);
        if (share < 1f)
        {
            delta = Quaternion.Slerp(Quaternion.Identity, delta, share);
        }

        var parent = _parentOf[i];
        var rotation = Quaternion.Normalize(delta * _q[i]);
        _lr[i] = Quaternion.Normalize(Quaternion.Conjugate(_q[parent]) * rotation);
        ClampJoint(i);
        ForwardTrunk(_trunkIndex[i]);
    }

    private void ClampJoint(int i)
    {
        if (HumanJointLimits.Of((HumanBodyBones)i) is not { } limit)
        {
            return;
        }

        var delta = _lr[i] * Quaternion.Conjugate(_restRelative[i]);
        _lr[i] = Quaternion.Normalize(HumanJointLimits.Clamp(delta, _restAxis[i], limit.Swing, limit.Twist) * _restRelative[i]);
    }

    // Recomputes world poses of the trunk list from position `from` on, parents first.
    private void ForwardTrunk(int from)
    {
        for (var t = Math.Max(from, 0); t < s_trunk.Length; t++)
        {
            var i = (int)s_trunk[t];
            if (_present[i])
            {
                Forward(i);
            }
        }
    }

    private void Forward(int i)
    {
        var parent = _parentOf[i];
        _q[i] = _q[parent] * _lr[i];
        _p[i] = _p[parent] + Vector3.Transform(_lp[i], _q[parent]);
    }

    private void SolveLimb(HumanoidSkeleton skeleton, HumanoidSkeleton.Limb limb, Vector3 goal)
    {
        var upper = (int)limb.Upper;
        var mid = (int)limb.Mid;
        var end = (int)limb.End;
        Forward(mid);
        Forward(end);
        var footRotation = _q[end];
        var root = _p[upper];
        var upperLength = _lp[mid].Length();
        var lowerLength = _lp[end].Length();
        // A little of the world's up in the hint lifts a knee or elbow bent across a limb lying flat, so it never
        // folds down into the floor; along an upright limb it changes nothing.
        var bend = Vector3.Transform(skeleton.GetLocalBendDirection(limb.Goal), _q[_parentOf[upper]]);
        if (limb.Goal is AvatarIKGoal.LeftFoot or AvatarIKGoal.RightFoot)
        {
            goal = WithinLegSwing(root, goal, Vector3.Transform(_restLegDirection[(int)limb.Goal], _q[_parentOf[upper]]));
        }

        if (float.IsFinite(FloorHeight))
        {
            bend += Vector3.UnitY * 0.3f;
        }
        var (newMid, newEnd) = TwoBoneIK.SolvePositions(root, upperLength, lowerLength, goal, bend, MinReach(upperLength, lowerLength));

        var turnUpper = IkMath.FromTo(_p[mid] - root, newMid - root);
        _q[upper] = Quaternion.Normalize(turnUpper * _q[upper]);
        _lr[upper] = Quaternion.Normalize(Quaternion.Conjugate(_q[_parentOf[upper]]) * _q[upper]);
        Forward(mid);
        Forward(end);
        var turnMid = IkMath.FromTo(_p[end] - _p[mid], newEnd - _p[mid]);
        _q[mid] = Quaternion.Normalize(turnMid * _q[mid]);
        _lr[mid] = Quaternion.Normalize(Quaternion.Conjugate(_q[upper]) * _q[mid]);
        Forward(end);
        if (limb.Goal is AvatarIKGoal.LeftFoot or AvatarIKGoal.RightFoot)
        {
            // A foot keeps the animation's turn in the world however the shin tilts, so its sole stays level.
            _q[end] = footRotation;
            _lr[end] = Quaternion.Normalize(Quaternion.Conjugate(_q[mid]) * footRotation);
        }
    }

    // A goal beyond the hip's swing is turned back onto the edge of the cone the leg may sweep.
    private static Vector3 WithinLegSwing(Vector3 hip, Vector3 goal, Vector3 restDirection)
    {
        var toGoal = goal - hip;
        var distance = toGoal.Length();
        if (distance < 1e-6f)
        {
            return goal;
        }

        var limit = HumanJointLimits.MaxLegSwing * (MathF.PI / 180f);
        var direction = toGoal / distance;
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(direction, restDirection), -1f, 1f));
        if (angle <= limit)
        {
            return goal;
        }

        var axis = Vector3.Cross(restDirection, direction);
        axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitZ;
        return hip + (Vector3.Transform(restDirection, Quaternion.CreateFromAxisAngle(axis, limit)) * distance);
    }

    // The shortest root-to-end distance the hinge allows: the limb folded to its largest bend.
    private static float MinReach(float upper, float lower)
    {
        var inner = (180f - HumanJointLimits.MaxHingeBend) * (MathF.PI / 180f);
        return MathF.Sqrt(MathF.Max(0f, (upper * upper) + (lower * lower) - (2f * upper * lower * MathF.Cos(inner))));
    }

    private void ApplyRotationTargets(float master)
    {
        for (var i = 0; i < TargetCount; i++)
        {
            var target = _targets[i];
            var w = target.IsSet ? master * Math.Clamp(target.RotationWeight, 0f, 1f) : 0f;
            if (w <= 0f)
            {
                continue;
            }

            var bone = (int)EffectorOf(i);
            var rotation = Quaternion.Slerp(_q[bone], target.CurrentRotation, w);
            _q[bone] = rotation;
            if (_parentOf[bone] >= 0)
            {
                _lr[bone] = Quaternion.Normalize(Quaternion.Conjugate(_q[_parentOf[bone]]) * rotation);
            }
        }
    }

    private void WritePose(HumanoidSkeleton skeleton)
    {
        var hips = skeleton.Bone(HumanBodyBones.Hips);
        hips.SetPositionAndRotation(_p[(int)HumanBodyBones.Hips], _q[(int)HumanBodyBones.Hips]);
        for (var i = 0; i < BoneCount; i++)
        {
            if (!_present[i] || _parentOf[i] < 0)
            {
                continue;
            }

            var bone = skeleton.Bone((HumanBodyBones)i);
            if (_directChild[i])
            {
                bone.LocalRotation = _lr[i];
            }
            else
            {
                bone.Rotation = _q[_parentOf[i]] * _lr[i];
            }
        }
    }

    private void RestoreBaseIfUntouched(HumanoidSkeleton skeleton)
    {
        if (_written != skeleton)
        {
            return;
        }

        // Nothing re-posed the bones since the last solve (no animator sampling): start from the same base again.
        for (var i = 0; i < BoneCount; i++)
        {
            if (skeleton.GetBone((HumanBodyBones)i) is { } bone && (bone.LocalPosition != _writtenLocalPositions[i] || bone.LocalRotation != _writtenLocalRotations[i]))
            {
                return;
            }
        }

        for (var i = 0; i < BoneCount; i++)
        {
            skeleton.GetBone((HumanBodyBones)i)?.SetLocalPositionAndRotation(_baseLocalPositions[i], _baseLocalRotations[i]);
        }
    }

    private void RecordBase(HumanoidSkeleton skeleton)
    {
        for (var i = 0; i < BoneCount; i++)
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
        for (var i = 0; i < BoneCount; i++)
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
