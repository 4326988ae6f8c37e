using System.Numerics;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Animation;

/// <summary>
/// Builds the standard humanoid rig: a root object with a 19-bone hierarchy named after <see cref="HumanBodyBones"/>,
/// proportioned like a person about 1.72 m tall, in a T-pose with the feet on the root's y = 0, facing the root's
/// -z (toward a camera placed at negative z looking along +z). The character's left side is at +x. Every bone's
/// local rotation is the identity, so a bone's rest direction is the offset to its child.
/// </summary>
public static class HumanoidRigBuilder
{
    /// <summary>Height of the top of the head above the feet, in metres.</summary>
    public const float Height = 1.72f;

    private static readonly Vector3[] s_restPositions = BuildRestPositions();

    /// <summary>Creates the rig in <paramref name="scene"/> under <paramref name="parent"/> at <paramref name="position"/>; returns the root object.</summary>
    public static SceneObject Build(Scene scene, string name = "Character", Transform? parent = null, Vector3 position = default)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = scene.CreateObject(name, parent);
        root.Transform.LocalPosition = position;
        var bones = new Transform[HumanoidSkeleton.BoneCount];
        bones[(int)HumanBodyBones.Hips] = Create(scene, HumanBodyBones.Hips, root.Transform, Vector3.Zero);
        foreach (var bone in BuildOrder)
        {
            var parentBone = HumanoidSkeleton.ParentOf(bone)!.Value;
            bones[(int)bone] = Create(scene, bone, bones[(int)parentBone], s_restPositions[(int)parentBone]);
        }

        return root;
    }

    /// <summary>The rest position of <paramref name="bone"/> relative to the rig's root, in metres.</summary>
    public static Vector3 RestPosition(HumanBodyBones bone) => s_restPositions[(int)bone];

    private static ReadOnlySpan<HumanBodyBones> BuildOrder =>
    [
        HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot,
        HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot,
        HumanBodyBones.Spine, HumanBodyBones.Chest, HumanBodyBones.Neck, HumanBodyBones.Head,
        HumanBodyBones.LeftShoulder, HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand,
        HumanBodyBones.RightShoulder, HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand,
    ];

    private static Transform Create(Scene scene, HumanBodyBones bone, Transform parent, Vector3 parentRest)
    {
        var obj = scene.CreateObject(bone.ToString(), parent);
        obj.Transform.LocalPosition = s_restPositions[(int)bone] - parentRest;
        return obj.Transform;
    }

    private static Vector3[] BuildRestPositions()
    {
        var p = new Vector3[HumanoidSkeleton.BoneCount];
        p[(int)HumanBodyBones.Hips] = new(0f, 0.95f, 0f);
        p[(int)HumanBodyBones.Spine] = new(0f, 1.05f, 0f);
        p[(int)HumanBodyBones.Chest] = new(0f, 1.25f, 0f);
        p[(int)HumanBodyBones.Neck] = new(0f, 1.45f, 0f);
        p[(int)HumanBodyBones.Head] = new(0f, 1.55f, 0f);
        foreach (var (side, x) in new[] { (0, 1f), (1, -1f) })
        {
            // Each right bone's id is its left twin's plus one.
            p[(int)HumanBodyBones.LeftUpperLeg + side] = new(0.09f * x, 0.90f, 0f);
            p[(int)HumanBodyBones.LeftLowerLeg + side] = new(0.09f * x, 0.48f, 0f);
            p[(int)HumanBodyBones.LeftFoot + side] = new(0.09f * x, 0.08f, 0f);
            p[(int)HumanBodyBones.LeftShoulder + side] = new(0.04f * x, 1.42f, 0f);
            p[(int)HumanBodyBones.LeftUpperArm + side] = new(0.18f * x, 1.42f, 0f);
            p[(int)HumanBodyBones.LeftLowerArm + side] = new(0.46f * x, 1.42f, 0f);
            p[(int)HumanBodyBones.LeftHand + side] = new(0.71f * x, 1.42f, 0f);
        }

        return p;
    }
}
