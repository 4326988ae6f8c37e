using System.Numerics;
using Orvo.Platform.Animation;
using Orvo.Platform.Content;
using Orvo.Platform.Scenes;
using Orvo.Players;

namespace Orvo.Validation;

/// <summary>
/// Where the anchors of a scene's characters stand when play begins: play puts each anchor on its bone, and before
/// the player touches anything the bones hold the first pose of the character's default clip. The pose is worked
/// out from the bone hierarchy and the clip's first keys; an anchor that no rig places keeps its position at load.
/// </summary>
internal static class StartPose
{
    public static Dictionary<SceneObject, Vector3> Of(ContentInspector content, InspectedScene scene)
    {
        var starts = new Dictionary<SceneObject, Vector3>();
        foreach (var animator in scene.Components<PlayerAnimator>())
        {
            var rig = animator.Owner;
            var bones = rig.Transform.SelfAndDescendants().Skip(1).GroupBy(t => t.Owner.Name).ToDictionary(g => g.Key, g => g.First());
            var clip = ClipRotations(content, rig);
            var anchors = new (Transform? Anchor, HumanBodyBones Bone)[]
            {
                (animator.rightHandAnchor, HumanBodyBones.RightHand), (animator.leftHandAnchor, HumanBodyBones.LeftHand),
                (animator.rightFootAnchor, HumanBodyBones.RightFoot), (animator.leftFootAnchor, HumanBodyBones.LeftFoot),
                (animator.spineAnchor, HumanBodyBones.Hips), (animator.headAnchor, HumanBodyBones.Head),
            };
            foreach (var (anchor, bone) in anchors)
            {
                if (anchor is not null && bones.TryGetValue(bone.ToString(), out var boneTransform))
                {
                    starts[anchor.Owner] = PosedPosition(boneTransform, rig.Transform, clip);
                }
            }
        }

        return starts;
    }

    private static Vector3 PosedPosition(Transform bone, Transform rig, Dictionary<string, Quaternion> clip)
    {
        var p = Vector3.Zero;
        for (var t = bone; t is not null && t != rig; t = t.Parent)
        {
            var rotation = clip.TryGetValue(t.Owner.Name, out var posed) ? posed : t.LocalRotation;
            p = t.LocalPosition + Vector3.Transform(p * t.LocalScale, rotation);
        }

        return rig.Position + Vector3.Transform(p, rig.Rotation);
    }

    /// <summary>The first key of each bone in the default clip of the rig's first animator layer, by bone name.</summary>
    private static Dictionary<string, Quaternion> ClipRotations(ContentInspector content, SceneObject rig)
    {
        var rotations = new Dictionary<string, Quaternion>();
        if (rig.GetComponent<Animator>() is not { Layers: [{ DefaultClip: { } clipName }, ..] } || content.Asset<AnimationClip>(clipName) is not { } clip)
        {
            return rotations;
        }

        foreach (var curve in clip.Bones.Where(c => c.Keys.Count > 0))
        {
            var key = curve.Keys[0];
            rotations[curve.Bone.ToString()] = key.Rotation ?? EulerAngles.ToQuaternion(key.Euler ?? Vector3.Zero);
        }

        return rotations;
    }
}
