/*
 * Sets up a started headless game with one humanoid rig and offers the measurements the animation
 * tests share. The constructor describes the scene in a callback that Start runs; it fills Root,
 * Animator and, on request, Solver and Anchors, and then lets the caller's build step adjust the
 * scene. After Start returns, the anchors are moved onto the rest pose, so an untouched solver has
 * nothing to pull. Tests then move anchors, step Game and call WorldPose, WorstLengthError or
 * BendSign, which read the bones as they stand at that moment. Disposing the fixture disposes the
 * game.
 */
using System.Numerics;
using Orvo.Platform.Animation;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Tests.Animation;

/// <summary>A headless engine with the standard rig, its animator and a full-body solver whose targets are anchor objects.</summary>
internal sealed class RigFixture : IDisposable
{
    /// <summary>
    /// The build callback runs last in scene setup, when the components and targets exist but Game
    /// is not yet assigned and the anchors are not yet placed. Anchor positions set there are
    /// overwritten when a solver is used.
    /// </summary>
    public RigFixture(bool withSolver = true, Action<Scene, SceneObject>? build = null)
    {
        Game = new HeadlessHarness(new CodeSceneSource().Add("S", scene =>
        {
            Root = HumanoidRigBuilder.Build(scene);
            Animator = Root.AddComponent<Animator>();
            if (withSolver)
            {
                Solver = Root.AddComponent<FullBodyIK>();
                Anchors = new Transform[6];
                for (var i = 0; i < 6; i++)
                {
                    Anchors[i] = scene.CreateObject($"anchor{i}").Transform;
                }

                // These assignments must keep the order of AnchorBones, because placement and
                // checks pair the two by index.
                Solver.RightHandTarget = Anchors[0];
                Solver.LeftHandTarget = Anchors[1];
                Solver.RightFootTarget = Anchors[2];
                Solver.LeftFootTarget = Anchors[3];
                Solver.PelvisTarget = Anchors[4];
                Solver.HeadTarget = Anchors[5];
            }

            build?.Invoke(scene, Root);
        })).Start("S");
        if (withSolver)
        {
            PlaceAnchorsOnRestPose();
        }
    }

    public HeadlessHarness Game { get; }

    public SceneObject Root { get; private set; } = null!;

    public Animator Animator { get; private set; } = null!;

    /// <summary>
    /// Stays null when the fixture is made with withSolver false; Anchors is then empty.
    /// </summary>
    public FullBodyIK Solver { get; private set; } = null!;

    /// <summary>Right hand, left hand, right foot, left foot, pelvis, head.</summary>
    public Transform[] Anchors { get; private set; } = [];

    /// <summary>
    /// Entry i is the bone driven by Anchors[i]. Reordering this array means reordering the target
    /// assignments in the constructor too.
    /// </summary>
    public static readonly HumanBodyBones[] AnchorBones =
        [HumanBodyBones.RightHand, HumanBodyBones.LeftHand, HumanBodyBones.RightFoot, HumanBodyBones.LeftFoot, HumanBodyBones.Hips, HumanBodyBones.Head];

    public Transform Bone(HumanBodyBones bone) => Animator.GetBoneTransform(bone)!;

    public void PlaceAnchorsOnRestPose()
    {
        for (var i = 0; i < 6; i++)
        {
            Anchors[i].Position = HumanoidRigBuilder.RestPosition(AnchorBones[i]);
        }
    }

    /// <summary>
    /// Returns a new array on each call, so an earlier pose can be kept and compared. The index is
    /// the bone's enum value, which lets callers cast it back.
    /// </summary>
    public Vector3[] WorldPose()
    {
        var pose = new Vector3[HumanoidSkeleton.BoneCount];
        for (var i = 0; i < pose.Length; i++)
        {
            pose[i] = Bone((HumanBodyBones)i).Position;
        }

        return pose;
    }

    /// <summary>Largest difference between a bone's current length and its rest length.</summary>
    public float WorstLengthError()
    {
        var worst = 0f;
        for (var i = 0; i < HumanoidSkeleton.BoneCount; i++)
        {
            var bone = (HumanBodyBones)i;
            // A bone without a parent has no length to compare and is skipped.
            if (HumanoidSkeleton.ParentOf(bone) is not { } parent)
            {
                continue;
            }

            var rest = Vector3.Distance(HumanoidRigBuilder.RestPosition(bone), HumanoidRigBuilder.RestPosition(parent));
            var now = Vector3.Distance(Bone(bone).Position, Bone(parent).Position);
            // Stretching and shrinking count alike: a rest length of 0.25 measured as 0.24 or 0.26
            // gives an error of 0.01.
            worst = MathF.Max(worst, MathF.Abs(rest - now));
        }

        return worst;
    }

    /// <summary>
    /// How the middle joint of a limb sits relative to the rest bend direction: positive when it bends the natural
    /// way, negative when backwards, about 0 when straight.
    /// </summary>
    public float BendSign(AvatarIKGoal goal)
    {
        var (upper, mid, end) = goal switch
        {
            AvatarIKGoal.LeftFoot => (HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot),
            AvatarIKGoal.RightFoot => (HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot),
            AvatarIKGoal.LeftHand => (HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand),
            _ => (HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand),
        };
        var a = Bone(upper).Position;
        var b = Bone(mid).Position;
        var c = Bone(end).Position;
        // The line from the first joint to the limb's end; the two must be apart for it to have a
        // direction.
        var axis = Vector3.Normalize(c - a);
        // Removes the part of the middle joint's position that lies along that line, leaving its
        // sideways offset. With a at the origin, b at (0.1, -0.4, 0) and c at (0, -0.8, 0), the
        // axis is (0, -1, 0) and the offset is (0.1, 0, 0).
        var offset = b - a - axis * Vector3.Dot(b - a, axis);
        return Vector3.Dot(offset, Animator.Skeleton!.GetBendDirection(goal));
    }

    public void Dispose() => Game.Dispose();
}
