/*
 * Exercises the animator inside a running headless engine: sampling of clips, playback speed, clip
 * lookup, the IK pass, parameters, clip validation and skeleton mapping. Most tests build a
 * RigFixture without the full-body solver, so what they read from the bones is the animator's own
 * output. Setup that must exist when the scene starts goes in the fixture's build callback; the
 * test then calls the animator, steps the engine in frames, and reads bones or events. Bones
 * change only as frames run, so a step has to come between a call such as Play and the check of
 * its pose. Clips come from Wave, and Named gives them the name that Play looks up.
 */
using System.Numerics;
using Orvo.Platform.Animation;
using Orvo.Platform.Content;
using R3;

namespace Orvo.Platform.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// Both tracks run over one second, the forearm from 0 to 90 degrees about Z and the hips from
    /// 0.95 down to 0.75. Halfway through they stand at 45 degrees and 0.85, which is what most
    /// checks here expect.
    /// </summary>
    private static AnimationClip Wave(bool loop) => new()
    {
        Length = 1f,
        Loop = loop,
        Bones =
        [
            new BoneCurve
            {
                Bone = HumanBodyBones.RightLowerArm,
                Keys = [new RotationKey { Time = 0f, Euler = Vector3.Zero }, new RotationKey { Time = 1f, Euler = new Vector3(0f, 0f, 90f) }],
            },
        ],
        HipsPositions = [new PositionKey { Time = 0f, Position = new Vector3(0f, 0.95f, 0f) }, new PositionKey { Time = 1f, Position = new Vector3(0f, 0.75f, 0f) }],
    };

    /// <summary>
    /// One Euler angle is enough because Wave turns the forearm about Z alone.
    /// </summary>
    private static float ForearmRoll(RigFixture rig) => rig.Bone(HumanBodyBones.RightLowerArm).LocalEulerAngles.Z;

    /// <summary>
    /// At 60 fps, 30 frames are 0.5 s, half of both tracks. Without looping, 90 frames are 1.5 s,
    /// past the end, so the last key holds at 90 and 0.75. With looping, 75 frames are 1.25 s,
    /// which wraps to 0.25 s: 90 * 0.25 = 22.5 degrees and 0.95 - 0.2 * 0.25 = 0.9.
    /// </summary>
    public static TheoryData<bool, int, float, float> SamplingCases => new()
    {
        // loop, frames at 60 fps, expected forearm roll in degrees, expected hips height
        { false, 30, 45f, 0.85f },
        { false, 90, 90f, 0.75f },
        { true, 30, 45f, 0.85f },
        { true, 75, 22.5f, 0.9f },
    };

    [Theory]
    [MemberData(nameof(SamplingCases))]
    public void ClipIsSampledWithSlerpAndWrapsOnlyWhenLooping(bool loop, int frames, float roll, float hipsHeight)
    {
        // The callback runs inside the fixture's constructor, before rig is assigned, so it has to
        // reach the animator through root.
        using var rig = new RigFixture(withSolver: false, build: (_, root) => root.GetComponent<Animator>()!.Clips.Add(Named(Wave(loop))));
        rig.Animator.Play("wave");
        rig.Game.Step(frames);

        Assert.Equal(roll, ForearmRoll(rig), 0.05f);
        Assert.Equal(hipsHeight, rig.Bone(HumanBodyBones.Hips).LocalPosition.Y, 1e-3f);
    }

    [Fact]
    public void SpeedScalesPlaybackAndStopReturnsToRest()
    {
        using var rig = new RigFixture(withSolver: false, build: (_, root) => root.GetComponent<Animator>()!.Clips.Add(Named(Wave(false))));
        rig.Animator.Play("wave");
        rig.Animator.Speed = 0.5f;
        // Sixty frames are one second of game time; at half speed the clip stands at 0.5 s, hence
        // 45 degrees and not 90.
        rig.Game.Step(60);
        Assert.Equal(45f, ForearmRoll(rig), 0.05f);

        rig.Animator.Stop();
        // Stop alone is not checked; the frame after it brings the bone back to rest. The check
        // then reads the quaternion's Z, which is zero when there is no turn about Z.
        rig.Game.Step();
        Assert.Equal(0f, rig.Bone(HumanBodyBones.RightLowerArm).LocalRotation.Z, 1e-6f);
    }

    [Fact]
    public void ClipFromTheAssetsIsFoundByNameAndAnUnknownNameIsAClearError()
    {
        // The animator's own Clips list gets nothing here, so Play can find "wave" only through
        // the engine's asset library.
        using var rig = new RigFixture(withSolver: false);
        ((AssetLibrary)rig.Game.Engine.Assets).Add("wave", Wave(true));
        rig.Animator.Play("wave");
        rig.Game.Step(30);
        Assert.Equal(45f, ForearmRoll(rig), 0.05f);

        var error = Assert.Throws<ArgumentException>(() => rig.Animator.Play("dance"));
        Assert.Contains("dance", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void IkPassIsRaisedOncePerIkLayerPerFrame()
    {
        using var rig = new RigFixture(withSolver: false, build: (_, root) =>
        {
            var animator = root.GetComponent<Animator>()!;
            // Layer 1 has no IK pass and sits between two that do. This shows that the pass
            // reports the layer's index in the list, 0 and 2, and not a running count of IK
            // layers.
            animator.Layers = [new AnimatorLayer { IkPass = true }, new AnimatorLayer { Name = "arms" }, new AnimatorLayer { Name = "hands", IkPass = true }];
        });
        var seen = new List<(long Frame, int Layer)>();
        var events = 0;
        using var subscription = rig.Animator.ObservableIkPass.Subscribe(layer => seen.Add((rig.Game.Engine.Clock.FrameCount, layer)));
        rig.Animator.IkPass += _ => events++;
        rig.Game.Step(3);

        // Frames are compared relative to the first one seen, so the test does not depend on how
        // many frames the engine ran before the subscription.
        var first = seen[0].Frame;
        Assert.Equal([(first, 0), (first, 2), (first + 1, 0), (first + 1, 2), (first + 2, 0), (first + 2, 2)], seen);
        // The plain event must fire as often as the observable: two IK layers over three frames
        // make six.
        Assert.Equal(6, events);
    }

    [Fact]
    public void HandGoalSetInTheIkPassIsReachedAndLastsOneFrame()
    {
        var goal = new Vector3(-0.4f, 1.15f, -0.2f);
        var goalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        using var rig = new RigFixture(withSolver: false, build: (_, root) => root.GetComponent<Animator>()!.Layers[0].IkPass = true);
        // The handler captures this variable, so clearing it later stops new goals while the
        // handler stays subscribed.
        var armed = true;
        rig.Animator.IkPass += _ =>
        {
            if (!armed)
            {
                return;
            }

            // Weights and goals are set again in each armed pass, because a goal holds for just
            // the frame in which it was set.
            rig.Animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
            rig.Animator.SetIKRotationWeight(AvatarIKGoal.RightHand, 1f);
            rig.Animator.SetIKPosition(AvatarIKGoal.RightHand, goal);
            rig.Animator.SetIKRotation(AvatarIKGoal.RightHand, goalRotation);
        };
        rig.Game.Step();

        var hand = rig.Bone(HumanBodyBones.RightHand);
        Assert.True(Vector3.Distance(hand.Position, goal) < 1e-3f);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared; near 1 means the rotations match.
        Assert.True(MathF.Abs(Quaternion.Dot(hand.Rotation, goalRotation)) > 0.99999f);
        Assert.True(rig.BendSign(AvatarIKGoal.RightHand) > 0.01f, "the elbow should bend backwards-natural");
        Assert.True(rig.WorstLengthError() < 1e-4f);

        armed = false;
        rig.Game.Step();
        // No clip is playing, so once the goal is gone the hand has only the rest pose to return
        // to.
        Assert.True(Vector3.Distance(hand.Position, HumanoidRigBuilder.RestPosition(HumanBodyBones.RightHand)) < 1e-5f, "the goal outlived its frame");
    }

    [Fact]
    public void ParametersAreStoredObservedAndCanSelectAClip()
    {
        using var rig = new RigFixture(withSolver: false, build: (_, root) =>
        {
            var animator = root.GetComponent<Animator>()!;
            animator.Clips.Add(Named(Wave(true)));
            // The clip starts when the parameter takes the given value: "pose" needs 2, so setting
            // 1 below must select nothing. The entry for "go" is driven by a trigger.
            animator.ParameterClips.Add(new AnimatorParameterClip("pose", 2f, "wave"));
            animator.ParameterClips.Add(new AnimatorParameterClip("go", 0f, "wave"));
        });
        var changes = new List<string>();
        using var subscription = rig.Animator.ObservableParameterChanged.Subscribe(changes.Add);

        rig.Animator.SetFloat("speed", 1.5f);
        // Setting the same value again must not notify, so "speed" appears once in the expected
        // changes.
        rig.Animator.SetFloat("speed", 1.5f);
        rig.Animator.SetBool("happy", true);
        rig.Animator.SetInteger("pose", 1);
        Assert.Null(rig.Animator.Layers[0].CurrentClip);
        rig.Animator.SetInteger("pose", 2);
        Assert.Equal("wave", rig.Animator.Layers[0].CurrentClip?.Name);
        // Playback is stopped before the trigger is set, so that the last clip check tests the
        // choice made by "go" and not the earlier one made by "pose".
        rig.Animator.Stop();
        rig.Animator.SetTrigger("go");

        Assert.Equal(1.5f, rig.Animator.GetFloat("speed"));
        Assert.True(rig.Animator.GetBool("happy"));
        Assert.Equal(2, rig.Animator.GetInteger("pose"));
        // Setting a trigger does not leave a true value to be read back as a bool.
        Assert.False(rig.Animator.GetBool("go"));
        Assert.Equal("wave", rig.Animator.Layers[0].CurrentClip?.Name);
        Assert.Equal(0f, rig.Animator.GetFloat("never set"));
        // Names arrive in the order of the calls. "pose" is there twice because 1 and 2 are
        // different values, and Stop adds no entry.
        Assert.Equal(["speed", "happy", "pose", "pose", "go"], changes);
    }

    /// <summary>
    /// The first value picks the damage done in the switch, the second is the path Validate must
    /// report. "unknown bone" has no case label of its own and is handled by the default branch.
    /// </summary>
    public static TheoryData<string, string> BadClips => new()
    {
        { "negative time", "Bones[0].Keys[0].Time" },
        { "out of order", "Bones[0].Keys[1].Time" },
        { "no rotation", "Bones[0].Keys[0]" },
        { "unknown bone", "Bones[0].Bone" },
    };

    [Theory]
    [MemberData(nameof(BadClips))]
    public void BadKeysAreReportedWithTheirPath(string kind, string path)
    {
        // The clip starts out valid, with times 0 and 1, so the one change made below is the sole
        // cause of the error.
        var clip = new AnimationClip { Bones = [new BoneCurve { Bone = HumanBodyBones.Head, Keys = [new RotationKey { Time = 0f, Euler = Vector3.Zero }, new RotationKey { Time = 1f, Euler = Vector3.One }] }] };
        switch (kind)
        {
            case "negative time":
                clip.Bones[0].Keys[0].Time = -1f;
                break;
            case "out of order":
                // Both keys now stand at time 0. Equal times count as out of order, and the later
                // key is the one blamed.
                clip.Bones[0].Keys[1].Time = 0f;
                break;
            case "no rotation":
                clip.Bones[0].Keys[0].Euler = null;
                break;
            default:
                clip.Bones[0].Bone = (HumanBodyBones)40;
                break;
        }

        // Adding the clip must come before Validate, since the name given here is what the error
        // reports as its file.
        new AssetLibrary().Add("bad", clip);
        var error = Assert.Throws<ContentException>(clip.Validate);
        Assert.Equal("bad", error.File);
        Assert.Equal(path, error.JsonPath);
    }

    [Fact]
    public void SkeletonMapsByNamesAndByConfigurationAndNamesAMissingBone()
    {
        using var rig = new RigFixture(withSolver: false);
        var root = rig.Root.Transform;
        Assert.Same(root.Find("Hips"), rig.Animator.GetBoneTransform(HumanBodyBones.Hips));
        Assert.Equal(0.42f, rig.Animator.Skeleton!.GetBoneLength(HumanBodyBones.LeftUpperLeg), 1e-5f);
        Assert.Equal(0.28f, rig.Animator.Skeleton.GetBoneLength(HumanBodyBones.RightUpperArm), 1e-5f);

        // Each bone is mapped to the object bearing its enum name, which is how the standard rig
        // names its objects.
        var mapping = Enum.GetValues<HumanBodyBones>().Select(b => new HumanBoneMapping(b.ToString(), b)).ToList();
        var mapped = HumanoidSkeleton.FromMapping(root, mapping);
        Assert.Same(rig.Bone(HumanBodyBones.LeftHand), mapped.GetBone(HumanBodyBones.LeftHand));

        // Only one entry is taken out, so the error must name exactly that bone.
        mapping.RemoveAll(m => m.Bone == HumanBodyBones.LeftHand);
        var error = Assert.Throws<InvalidOperationException>(() => HumanoidSkeleton.FromMapping(root, mapping));
        Assert.Contains("LeftHand", error.Message, StringComparison.Ordinal);
        // Case, underscores and hyphens do not matter in a bone name. A bare number is refused,
        // although plain enum parsing would accept "3".
        Assert.True(HumanoidSkeleton.TryParseBoneName("left_upper-arm", out var bone) && bone == HumanBodyBones.LeftUpperArm);
        Assert.False(HumanoidSkeleton.TryParseBoneName("3", out _));
    }

    /// <summary>
    /// Adding a clip to a library gives it its name, which Play needs. The library itself is then
    /// dropped, and the caller gets the same clip instance back.
    /// </summary>
    private static AnimationClip Named(AnimationClip clip)
    {
        new AssetLibrary().Add("wave", clip);
        return clip;
    }
}
