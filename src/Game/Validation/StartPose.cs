/*
 * Works out world positions for anchors before play, without running any animation. For each
 * object with a PlayerAnimator, Of indexes the objects beneath it by name, reads the first-key
 * rotations of its default clip through ClipRotations, and pairs each anchor field with a bone.
 * PosedPosition then climbs from that bone to the rig, preferring clip rotations over the loaded
 * ones. The result holds only anchors that resolved and whose bone was found, so a caller must
 * handle a missing key.
 */
using System.Numerics;
using System.Text.Json;
using Orvo.Platform.Content;

namespace Orvo.Validation;

/// <summary>
/// Where the anchors of a scene's characters stand when play begins: play puts each anchor on its bone, and before
/// the player touches anything the bones hold the first pose of the character's default clip. The pose is worked
/// out from the bone hierarchy and the clip's first keys; an anchor that no rig places keeps its position at load.
/// </summary>
internal static class StartPose
{
    private static readonly (string Field, string Bone)[] s_anchorBones =
    [
        ("rightHandAnchor", "RightHand"), ("leftHandAnchor", "LeftHand"), ("rightFootAnchor", "RightFoot"),
        ("leftFootAnchor", "LeftFoot"), ("spineAnchor", "Hips"), ("headAnchor", "Head"),
    ];

    public static Dictionary<StageObject, Vector3> Of(StageGraph graph)
    {
        var starts = new Dictionary<StageObject, Vector3>();
        foreach (var (rig, animator) in graph.ComponentsOfType("PlayerAnimator"))
        {
            // Bone names may repeat under one rig; the first object in graph order wins, where a
            // plain ToDictionary would throw on the duplicate.
            var bones = graph.Objects.Where(o => IsUnder(o, rig)).GroupBy(o => o.Name).ToDictionary(g => g.Key, g => g.First());
            var clip = ClipRotations(graph, rig);
            foreach (var (field, bone) in s_anchorBones)
            {
                if (animator.TryGet(field, out var reference) && graph.Resolve(animator, reference) is { } anchor && bones.TryGetValue(bone, out var boneObject))
                {
                    // An anchor referenced by two rigs keeps the position from the rig visited
                    // last.
                    starts[anchor] = PosedPosition(boneObject, rig, clip);
                }
            }
        }

        return starts;
    }

    private static bool IsUnder(StageObject obj, StageObject root)
    {
        // The climb begins at the parent, so the rig does not count as being under itself.
        for (var o = obj.Parent; o is not null; o = o.Parent)
        {
            if (o == root)
            {
                return true;
            }
        }

        return false;
    }

    private static Vector3 PosedPosition(StageObject bone, StageObject rig, Dictionary<string, Quaternion> clip)
    {
        var p = Vector3.Zero;
        for (var o = bone; o is not null && o != rig; o = o.Parent)
        {
            // A bone the clip does not key keeps its loaded rotation, so an empty clip yields the
            // pose as loaded.
            var rotation = clip.TryGetValue(o.Name, out var posed) ? posed : o.LocalRotation;
            // Each step carries p from the object's own frame to its parent's: scale, rotate, then
            // translate. With p (0,1,0), unit scale, a 90 degree turn about Z and local position
            // (0,2,0), p becomes (-1,2,0).
            p = o.LocalPosition + Vector3.Transform(p * o.LocalScale, rotation);
        }

        return StageGraph.WorldPosition(rig) + Vector3.Transform(p, WorldRotation(rig));
    }

    private static Quaternion WorldRotation(StageObject obj)
    {
        var q = Quaternion.Identity;
        for (var o = obj; o is not null; o = o.Parent)
        {
            // Quaternion products apply the right-hand factor first, so each ancestor must be
            // multiplied on the left.
            q = o.LocalRotation * q;
        }

        return q;
    }

    private static Dictionary<string, Quaternion> ClipRotations(StageGraph graph, StageObject rig)
    {
        var rotations = new Dictionary<string, Quaternion>();
        if (rig.Component("Animator") is not { } animator || !animator.TryGet("layers", out var layers) || layers.ValueKind != JsonValueKind.Array
            || layers.GetArrayLength() == 0 || !layers[0].TryGetProperty("defaultClip", out var clipName) || clipName.ValueKind != JsonValueKind.String)
        {
            return rotations;
        }

        // Read problems are collected only to satisfy the call and are dropped here; an unreadable
        // clip just gives no rotations.
        var problems = new List<ContentProblem>();
        if (!graph.Content.Files.TryRead(ContentFolder.AssetsFolder, clipName.GetString()!, problems, out var clip)
            || !clip.TryGetProperty("bones", out var bones) || bones.ValueKind != JsonValueKind.Array)
        {
            return rotations;
        }

        foreach (var bone in bones.EnumerateArray())
        {
            if (bone.TryGetProperty("bone", out var name) && name.ValueKind == JsonValueKind.String
                && bone.TryGetProperty("keys", out var keys) && keys.ValueKind == JsonValueKind.Array && keys.GetArrayLength() > 0
                && keys[0].TryGetProperty("euler", out var euler))
            {
                // Only the first key counts, and a bone listed twice takes its last usable entry.
                rotations[name.GetString()!] = StageGraph.ReadRotation(euler);
            }
        }

        return rotations;
    }
}
