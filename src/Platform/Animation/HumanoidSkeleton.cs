using System.Numerics;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Animation;

/// <summary>
/// A hierarchy of scene objects mapped to humanoid bone ids, with the rest pose recorded when it is built: local
/// positions and rotations, bone lengths (distance to the next bone down the chain) and the direction each knee and
/// elbow bends. Chest, neck and shoulders are optional; every other bone is required.
/// </summary>
public sealed class HumanoidSkeleton
{
    /// <summary>Number of humanoid bone ids (0 to 18).</summary>
    public const int BoneCount = 19;

    private static readonly HumanBodyBones[] s_optional = [HumanBodyBones.Chest, HumanBodyBones.Neck, HumanBodyBones.LeftShoulder, HumanBodyBones.RightShoulder];

    private readonly Transform?[] _bones = new Transform?[BoneCount];
    private readonly Vector3[] _restLocalPositions = new Vector3[BoneCount];
    private readonly Quaternion[] _restLocalRotations = new Quaternion[BoneCount];
    private readonly float[] _lengths = new float[BoneCount];
    private readonly Vector3[] _bendDirections = new Vector3[4];
    private readonly Vector3[] _upDirections = new Vector3[4];

    private HumanoidSkeleton(Transform root, Transform?[] bones, string source)
    {
        Root = root;
        Array.Copy(bones, _bones, BoneCount);
        for (var i = 0; i < BoneCount; i++)
        {
            if (_bones[i] is null && Array.IndexOf(s_optional, (HumanBodyBones)i) < 0)
            {
                throw new InvalidOperationException($"humanoid skeleton of '{root.Owner.Name}' ({source}): no object for bone {(HumanBodyBones)i}; expected a descendant mapped to it");
            }
        }

        foreach (var limb in Limbs)
        {
            RequireDescendant(limb.Upper, limb.Mid, source);
            RequireDescendant(limb.Mid, limb.End, source);
        }

        RequireDescendant(HumanBodyBones.Hips, HumanBodyBones.Spine, source);
        RequireDescendant(HumanBodyBones.Spine, HumanBodyBones.Head, source);
        for (var i = 0; i < BoneCount; i++)
        {
            var bone = _bones[i];
            if (bone is null)
            {
                continue;
            }

            _restLocalPositions[i] = bone.LocalPosition;
            _restLocalRotations[i] = bone.LocalRotation;
            var child = ChildOf((HumanBodyBones)i);
            _lengths[i] = child is null ? 0f : Vector3.Distance(bone.Position, _bones[(int)child.Value]!.Position);
        }

        RecordBendDirections();
    }

    /// <summary>The object the skeleton was built from (usually the character's root).</summary>
    public Transform Root { get; }

    internal static readonly Limb[] Limbs =
    [
        new(AvatarIKGoal.LeftFoot, HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot),
        new(AvatarIKGoal.RightFoot, HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot),
        new(AvatarIKGoal.LeftHand, HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand),
        new(AvatarIKGoal.RightHand, HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand),
    ];

    /// <summary>Builds a skeleton from explicit pairs of object name and bone; names are searched under <paramref name="root"/> (itself included).</summary>
    public static HumanoidSkeleton FromMapping(Transform root, IEnumerable<HumanBoneMapping> mapping)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(mapping);
        var byName = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var t in root.SelfAndDescendants())
        {
            byName.TryAdd(t.Owner.Name, t);
        }

        var bones = new Transform?[BoneCount];
        foreach (var entry in mapping)
        {
            if ((uint)entry.Bone >= BoneCount)
            {
                throw new InvalidOperationException($"humanoid skeleton of '{root.Owner.Name}': bone id {(int)entry.Bone} is not a humanoid bone (expected 0 to 18)");
            }

            if (!byName.TryGetValue(entry.ObjectName, out var t))
            {
                throw new InvalidOperationException($"humanoid skeleton of '{root.Owner.Name}': bone {entry.Bone} names '{entry.ObjectName}', which is not under it");
            }

            bones[(int)entry.Bone] = t;
        }

        return new HumanoidSkeleton(root, bones, "bone map");
    }

    /// <summary>
    /// Builds a skeleton by object names: a descendant whose name, ignoring case, spaces, '_', '-' and '.', equals a
    /// bone's name ("LeftUpperArm", "left_upper_arm") is that bone; "Pelvis" also means the hips.
    /// </summary>
    public static HumanoidSkeleton AutoMap(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var bones = new Transform?[BoneCount];
        foreach (var t in root.SelfAndDescendants())
        {
            if (!TryParseBoneName(t.Owner.Name, out var bone))
            {
                continue;
            }

            var existing = bones[(int)bone];
            if (existing is not null)
            {
                throw new InvalidOperationException($"humanoid skeleton of '{root.Owner.Name}' (names): both '{existing.Owner.Name}' and '{t.Owner.Name}' name bone {bone}; expected one object per bone");
            }

            bones[(int)bone] = t;
        }

        return new HumanoidSkeleton(root, bones, "names");
    }

    /// <summary>Whether <paramref name="name"/> names a bone the way <see cref="AutoMap"/> reads names.</summary>
    public static bool TryParseBoneName(string name, out HumanBodyBones bone)
    {
        Span<char> buffer = stackalloc char[Math.Min(name.Length, 64)];
        var n = 0;
        foreach (var ch in name)
        {
            if (ch is ' ' or '_' or '-' or '.')
            {
                continue;
            }

            if (n == buffer.Length)
            {
                bone = default;
                return false;
            }

            buffer[n++] = char.ToLowerInvariant(ch);
        }

        var key = buffer[..n];
        if (key.SequenceEqual("pelvis"))
        {
            bone = HumanBodyBones.Hips;
            return true;
        }

        // Enum parsing also accepts numbers; bone names never start with a digit or a sign.
        if (key.IsEmpty || !char.IsAsciiLetter(key[0]) || key.Contains(','))
        {
            bone = default;
            return false;
        }

        return Enum.TryParse(key, ignoreCase: true, out bone) && Enum.IsDefined(bone);
    }

    /// <summary>The parent bone in the humanoid chain (not necessarily the transform's direct parent); null for the hips.</summary>
    public static HumanBodyBones? ParentOf(HumanBodyBones bone) => bone switch
    {
        HumanBodyBones.Hips => null,
        HumanBodyBones.LeftUpperLeg or HumanBodyBones.RightUpperLeg or HumanBodyBones.Spine => HumanBodyBones.Hips,
        HumanBodyBones.LeftLowerLeg => HumanBodyBones.LeftUpperLeg,
        HumanBodyBones.RightLowerLeg => HumanBodyBones.RightUpperLeg,
        HumanBodyBones.LeftFoot => HumanBodyBones.LeftLowerLeg,
        HumanBodyBones.RightFoot => HumanBodyBones.RightLowerLeg,
        HumanBodyBones.Chest => HumanBodyBones.Spine,
        HumanBodyBones.Neck => HumanBodyBones.Chest,
        HumanBodyBones.Head => HumanBodyBones.Neck,
        HumanBodyBones.LeftShoulder or HumanBodyBones.RightShoulder => HumanBodyBones.Chest,
        HumanBodyBones.LeftUpperArm => HumanBodyBones.LeftShoulder,
        HumanBodyBones.RightUpperArm => HumanBodyBones.RightShoulder,
        HumanBodyBones.LeftLowerArm => HumanBodyBones.LeftUpperArm,
        HumanBodyBones.RightLowerArm => HumanBodyBones.RightUpperArm,
        HumanBodyBones.LeftHand => HumanBodyBones.LeftLowerArm,
        HumanBodyBones.RightHand => HumanBodyBones.RightLowerArm,
        _ => throw new ArgumentOutOfRangeException(nameof(bone), bone, "not a humanoid bone"),
    };

    /// <summary>The transform mapped to <paramref name="bone"/>, or null for an optional bone the rig lacks.</summary>
    public Transform? GetBone(HumanBodyBones bone) => (uint)bone < BoneCount ? _bones[(int)bone] : null;

    /// <summary>Distance in world units from the bone to the next bone down its chain in the rest pose; 0 for hands, feet and head.</summary>
    public float GetBoneLength(HumanBodyBones bone) => _lengths[(int)bone];

    public Quaternion GetRestLocalRotation(HumanBodyBones bone) => _restLocalRotations[(int)bone];

    public Vector3 GetRestLocalPosition(HumanBodyBones bone) => _restLocalPositions[(int)bone];

    /// <summary>
    /// The world direction the knee or elbow of <paramref name="goal"/>'s limb bends toward in the current pose: the
    /// rest pose's bend (or, for a straight rest limb, forward for knees and backward for elbows) carried along by the
    /// transform above the limb.
    /// </summary>
    public Vector3 GetBendDirection(AvatarIKGoal goal)
    {
        var limb = Limbs[(int)goal];
        var frame = _bones[(int)limb.Upper]!.Parent;
        var local = _bendDirections[(int)goal];
        return frame is null ? local : Vector3.Transform(local, frame.Rotation);
    }

    /// <summary>The bend direction of <paramref name="goal"/>'s limb in the frame of the transform above the limb.</summary>
    internal Vector3 GetLocalBendDirection(AvatarIKGoal goal) => _bendDirections[(int)goal];

    /// <summary>The body's up in the rest pose (hips toward head), in the frame of the transform above <paramref name="goal"/>'s limb.</summary>
    internal Vector3 GetLocalUp(AvatarIKGoal goal) => _upDirections[(int)goal];

    /// <summary>Puts every bone back to its recorded rest pose (local position and rotation).</summary>
    public void ResetToRestPose()
    {
        for (var i = 0; i < BoneCount; i++)
        {
            _bones[i]?.SetLocalPositionAndRotation(_restLocalPositions[i], _restLocalRotations[i]);
        }
    }

    internal Transform Bone(HumanBodyBones bone) => _bones[(int)bone]!;

    private HumanBodyBones? ChildOf(HumanBodyBones bone) => bone switch
    {
        HumanBodyBones.Hips => FirstPresent(HumanBodyBones.Spine, HumanBodyBones.Spine, HumanBodyBones.Spine),
        HumanBodyBones.LeftUpperLeg => HumanBodyBones.LeftLowerLeg,
        HumanBodyBones.RightUpperLeg => HumanBodyBones.RightLowerLeg,
        HumanBodyBones.LeftLowerLeg => HumanBodyBones.LeftFoot,
        HumanBodyBones.RightLowerLeg => HumanBodyBones.RightFoot,
        HumanBodyBones.Spine => FirstPresent(HumanBodyBones.Chest, HumanBodyBones.Neck, HumanBodyBones.Head),
        HumanBodyBones.Chest => FirstPresent(HumanBodyBones.Neck, HumanBodyBones.Head, HumanBodyBones.Head),
        HumanBodyBones.Neck => HumanBodyBones.Head,
        HumanBodyBones.LeftShoulder => HumanBodyBones.LeftUpperArm,
        HumanBodyBones.RightShoulder => HumanBodyBones.RightUpperArm,
        HumanBodyBones.LeftUpperArm => HumanBodyBones.LeftLowerArm,
        HumanBodyBones.RightUpperArm => HumanBodyBones.RightLowerArm,
        HumanBodyBones.LeftLowerArm => HumanBodyBones.LeftHand,
        HumanBodyBones.RightLowerArm => HumanBodyBones.RightHand,
        _ => null,
    };

    private HumanBodyBones FirstPresent(HumanBodyBones a, HumanBodyBones b, HumanBodyBones c) =>
        _bones[(int)a] is not null ? a : _bones[(int)b] is not null ? b : c;

    private void RequireDescendant(HumanBodyBones ancestor, HumanBodyBones bone, string source)
    {
        var a = _bones[(int)ancestor]!;
        for (var p = _bones[(int)bone]!.Parent; p is not null; p = p.Parent)
        {
            if (p == a)
            {
                return;
            }
        }

        throw new InvalidOperationException($"humanoid skeleton of '{Root.Owner.Name}' ({source}): bone {bone} ('{_bones[(int)bone]!.Owner.Name}') is not below {ancestor} ('{a.Owner.Name}'); expected it in that bone's hierarchy");
    }

    private void RecordBendDirections()
    {
        var hips = _bones[(int)HumanBodyBones.Hips]!;
        var right = _bones[(int)HumanBodyBones.RightUpperLeg]!.Position - _bones[(int)HumanBodyBones.LeftUpperLeg]!.Position;
        var up = _bones[(int)HumanBodyBones.Head]!.Position - hips.Position;
        var forward = Vector3.Cross(right, up);
        forward = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : -Vector3.UnitZ;
        foreach (var limb in Limbs)
        {
            var a = _bones[(int)limb.Upper]!.Position;
            var b = _bones[(int)limb.Mid]!.Position;
            var c = _bones[(int)limb.End]!.Position;
            var line = c - a;
            var bend = line.LengthSquared() > 1e-12f ? IkMath.Perpendicular(b - a, Vector3.Normalize(line)) : Vector3.Zero;
            var isLeg = limb.Goal is AvatarIKGoal.LeftFoot or AvatarIKGoal.RightFoot;
            if (bend.Length() < 0.01f * Vector3.Distance(a, b))
            {
                bend = isLeg ? forward : -forward;
            }

            var frame = _bones[(int)limb.Upper]!.Parent;
            var world = Vector3.Normalize(bend);
            _bendDirections[(int)limb.Goal] = frame is null ? world : Vector3.Transform(world, Quaternion.Inverse(frame.Rotation));
            var bodyUp = up.LengthSquared() > 1e-12f ? Vector3.Normalize(up) : Vector3.UnitY;
            _upDirections[(int)limb.Goal] = frame is null ? bodyUp : Vector3.Transform(bodyUp, Quaternion.Inverse(frame.Rotation));
        }
    }

    internal readonly record struct Limb(AvatarIKGoal Goal, HumanBodyBones Upper, HumanBodyBones Mid, HumanBodyBones End);
}
