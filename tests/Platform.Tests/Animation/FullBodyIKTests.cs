/*
 * Tests the full-body solver by placing targets on the standard rig, stepping the game and reading
 * the bones back. Anchor 0 drives the right hand, 3 the left foot and 5 the head; a step samples
 * the animator and then solves on top of that pose. The tests cover targets within reach, targets
 * that need the trunk and hips to help, and targets too far away. Others check that the pose holds
 * still, that the weight blends from the animated pose, and that solving does not allocate. Bone
 * lengths and the direction a joint bends are judged by the rig's WorstLengthError and BendSign.
 */
using System.Numerics;
using Orvo.Platform.Animation;

namespace Orvo.Platform.Tests.Animation;

public sealed class FullBodyIKTests
{
    private static readonly AvatarIKGoal[] s_limbs = [AvatarIKGoal.LeftFoot, AvatarIKGoal.RightFoot, AvatarIKGoal.LeftHand, AvatarIKGoal.RightHand];

    /// <summary>
    /// The right arm is on the -x side and the front is -z, so these points lie beside the body,
    /// from in front of it to slightly behind.
    /// </summary>
    public static TheoryData<float, float, float> ReachableRightHandTargets => new()
    {
        { -0.45f, 1.2f, -0.2f },
        { -0.3f, 1.6f, -0.1f },
        { -0.45f, 1.05f, 0.1f },
    };

    [Theory]
    [MemberData(nameof(ReachableRightHandTargets))]
    public void ReachableHandTargetIsMetWhileTheBodyKeepsItsShape(float x, float y, float z)
    {
        using var rig = new RigFixture();
        var target = new Vector3(x, y, z);
        rig.Anchors[0].Position = target;
        rig.Game.Step();

        Assert.True(Vector3.Distance(rig.Bone(HumanBodyBones.RightHand).Position, target) < 1e-3f);
        Assert.True(rig.WorstLengthError() < 1e-4f, $"length error {rig.WorstLengthError()}");
        // Starts at 1 because anchor 0 is the one that moved: the other five targets must still be
        // met, so the arm alone does the reaching.
        for (var i = 1; i < 6; i++)
        {
            Assert.True(Vector3.Distance(rig.Bone(RigFixture.AnchorBones[i]).Position, rig.Anchors[i].Position) < 1e-3f, $"{RigFixture.AnchorBones[i]} left its target");
        }

        // The bound is above zero here, unlike the small negative tolerance used for arbitrary
        // poses, because this target needs a clear bend and not just one that is not backwards.
        Assert.True(rig.BendSign(AvatarIKGoal.RightHand) > 0.01f, "the elbow should bend the natural way");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHandOutOfTheArmsReachPullsTheBodyUntilItIsMet(bool otherTargetsHold)
    {
        using var rig = new RigFixture();
        if (!otherTargetsHold)
        {
            for (var i = 1; i < 6; i++)
            {
                // The anchors go before the first step, so the hips' rest position below is
                // already measured without the other five targets.
                rig.Anchors[i].Owner.Destroy();
            }
        }

        rig.Game.Step();
        var restHips = rig.Bone(HumanBodyBones.Hips).Position;

        // 0.9 m from the shoulder, the arm reaches 0.53 m: the trunk and hips must make up the rest.
        var target = new Vector3(-1.05f, 1.55f, -0.1f);
        rig.Anchors[0].Position = target;
        rig.Game.Step();

        Assert.Same(rig.Solver.RightHand, rig.Solver.Lead);
        var miss = Vector3.Distance(rig.Bone(HumanBodyBones.RightHand).Position, target);
        Assert.True(miss < 0.02f, $"hand misses by {miss}");
        var hips = rig.Bone(HumanBodyBones.Hips).Position;
        // The dot product counts only movement toward the target: hips that shift 0.1 m at 60
        // degrees to that direction score 0.05 and fail.
        Assert.True(Vector3.Dot(hips - restHips, Vector3.Normalize(target - restHips)) > 0.05f, $"hips moved {hips - restHips}");
        Assert.True(rig.WorstLengthError() < 1e-4f);
    }

    [Theory]
    [InlineData(-0.4f, 2.6f)]
    [InlineData(-1.6f, 1.2f)]
    [InlineData(-1.2f, 0.4f)]
    public void FeetStandingOnTheFloorStayOnItWhileAHandPullsTheBody(float x, float y)
    {
        using var rig = new RigFixture();
        rig.Solver.FloorHeight = 0f;
        rig.Solver.KeepTargetsReachable = true;
        rig.Game.Step();
        var target = new Vector3(x, y, 0f);
        for (var frame = 1; frame <= 20; frame++)
        {
            // Interpolates from the rest position and not from the anchor's current place, because
            // KeepTargetsReachable may have pulled the anchor back to the hand in the frame
            // before. Frame 1 asks for 5% of the way, frame 20 for the full target.
            rig.Anchors[0].Position = Vector3.Lerp(HumanoidRigBuilder.RestPosition(HumanBodyBones.RightHand), target, frame / 20f);
            rig.Game.Step();
            foreach (var foot in (HumanBodyBones[])[HumanBodyBones.RightFoot, HumanBodyBones.LeftFoot])
            {
                // The floor is at 0, so the ankle's height above it is also its world Y.
                Assert.Equal(rig.Solver.AnkleHeight, rig.Bone(foot).Position.Y, 0.002f);
            }

            // Feet that stay down under legs of fixed length leave the hips no way up from the
            // standing pose, even when the hand is pulled to 2.6 m.
            Assert.True(rig.Bone(HumanBodyBones.Hips).Position.Y <= HumanoidRigBuilder.RestPosition(HumanBodyBones.Hips).Y + 0.002f, $"frame {frame}: the hips rose to {rig.Bone(HumanBodyBones.Hips).Position.Y}");
        }

        // The anchor stays on the hand, which goes as far toward the target as a standing body lets it.
        Assert.True(Vector3.Distance(rig.Anchors[0].Position, rig.Bone(HumanBodyBones.RightHand).Position) < 1e-3f);
        var shoulder = rig.Bone(HumanBodyBones.RightUpperArm).Position;
        Assert.True(AngleBetween(rig.Bone(HumanBodyBones.RightHand).Position - shoulder, target - shoulder) < 15f);
    }

    [Fact]
    public void ATargetFarOutOfReachGetsAStraightArmAimedAtIt()
    {
        using var rig = new RigFixture();
        rig.Game.Step();
        var target = new Vector3(-3.5f, 1.8f, 0f);
        rig.Anchors[0].Position = target;
        rig.Game.Step();

        var shoulder = rig.Bone(HumanBodyBones.RightUpperArm).Position;
        var elbow = rig.Bone(HumanBodyBones.RightLowerArm).Position;
        var hand = rig.Bone(HumanBodyBones.RightHand).Position;
        // The angle between upper arm and forearm directions is 0 for a straight arm and grows as
        // the elbow bends.
        Assert.True(AngleBetween(elbow - shoulder, hand - elbow) < 1f, $"the elbow is bent {AngleBetween(elbow - shoulder, hand - elbow)} degrees");
        Assert.True(AngleBetween(hand - shoulder, target - shoulder) < 1f, $"the arm points {AngleBetween(hand - shoulder, target - shoulder)} degrees off the target");
        var travel = Vector3.Distance(rig.Bone(HumanBodyBones.Hips).Position, HumanoidRigBuilder.RestPosition(HumanBodyBones.Hips));
        // The body must come along by at least 0.3 m, yet stop at MaxBodyTravel however far away
        // the target is.
        Assert.InRange(travel, 0.3f, rig.Solver.MaxBodyTravel + 1e-4f);
    }

    [Fact]
    public void PosesFromManyTargetsKeepLengthsAndNeverBendBackwards()
    {
        using var rig = new RigFixture();
        // The fixed seed repeats the same targets on each run, so a failing frame number can be
        // reproduced.
        var random = new Random(7);
        for (var frame = 0; frame < 60; frame++)
        {
            for (var i = 0; i < 6; i++)
            {
                var rest = HumanoidRigBuilder.RestPosition(RigFixture.AnchorBones[i]);
                // Each axis moves by up to 0.4 m either way. All six targets jump independently
                // and may contradict each other, so the test asks for a sound body shape and not
                // for targets met.
                var jitter = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 0.8f;
                rig.Anchors[i].Position = rest + jitter;
            }

            rig.Game.Step();
            Assert.True(rig.WorstLengthError() < 1e-4f, $"frame {frame}: length error {rig.WorstLengthError()}");
            foreach (var limb in s_limbs)
            {
                Assert.True(rig.BendSign(limb) >= -1e-4f, $"frame {frame}: {limb} bends backwards ({rig.BendSign(limb)})");
            }
        }
    }

    [Fact]
    public void HeadTargetBendsTheSpineTowardIt()
    {
        using var rig = new RigFixture();
        // The hands' targets stay at their places and would hold the trunk back, so their weight
        // is taken away and the head alone decides how the spine bends.
        rig.Solver.RightHand.PositionWeight = 0f;
        rig.Solver.LeftHand.PositionWeight = 0f;
        rig.Game.Step();
        var target = new Vector3(-0.3f, 1.40f, -0.05f);
        rig.Anchors[5].Position = target;
        rig.Game.Step();

        Assert.True(Vector3.Distance(rig.Bone(HumanBodyBones.Head).Position, target) < 0.01f, $"head at {rig.Bone(HumanBodyBones.Head).Position}");
        Assert.True(rig.Bone(HumanBodyBones.Chest).Position.X < -0.02f, $"the chest should lean toward the head target: {rig.Bone(HumanBodyBones.Chest).Position} head {rig.Bone(HumanBodyBones.Head).Position}");
        // The neck must lie further toward the target than the chest, which shows the lean
        // building up along the spine.
        Assert.True(rig.Bone(HumanBodyBones.Neck).Position.X < rig.Bone(HumanBodyBones.Chest).Position.X, "the spine should curve, not kink at the neck");
    }

    [Fact]
    public void StillTargetsGiveAStillPose()
    {
        using var rig = new RigFixture();
        // This hand target is beyond the arm's reach, so the trunk is pulled along. That is where
        // a solver feeding on its own last result would creep from frame to frame.
        rig.Anchors[0].Position = new Vector3(-1.4f, 1.5f, -0.4f);
        rig.Anchors[3].Position = new Vector3(0.3f, 0.3f, -0.3f);
        rig.Anchors[5].Position = new Vector3(0.1f, 1.5f, -0.2f);
        rig.Game.Step();
        var first = rig.WorldPose();
        rig.Game.Step(5);
        var later = rig.WorldPose();
        for (var i = 0; i < first.Length; i++)
        {
            // WorldPose is indexed by HumanBodyBones, which lets the index name the bone in the
            // message.
            Assert.True(Vector3.Distance(first[i], later[i]) < 1e-5f, $"{(HumanBodyBones)i} drifted {Vector3.Distance(first[i], later[i])}");
        }
    }

    [Fact]
    public void StillTargetsGiveAStillPoseEvenWithTheAnimatorOff()
    {
        using var rig = new RigFixture();
        // Nothing samples a fresh pose between frames now, so the solver must not take its own
        // last output as the pose to start from, or the body would drift.
        rig.Animator.Enabled = false;
        rig.Anchors[0].Position = new Vector3(-0.5f, 1.1f, -0.2f);
        rig.Game.Step();
        var first = rig.WorldPose();
        rig.Game.Step(5);
        var later = rig.WorldPose();
        for (var i = 0; i < first.Length; i++)
        {
            Assert.True(Vector3.Distance(first[i], later[i]) < 1e-5f, $"{(HumanBodyBones)i} drifted");
        }
    }

    /// <summary>
    /// The last case pairs full weight with a disabled solver: being disabled must win and leave
    /// the animated pose.
    /// </summary>
    public static TheoryData<float, bool> WeightCases => new()
    {
        { 0f, true },
        { 0.5f, true },
        { 1f, true },
        { 1f, false },
    };

    [Theory]
    [MemberData(nameof(WeightCases))]
    public void MasterWeightBlendsFromTheAnimatedPose(float weight, bool enabled)
    {
        using var rig = new RigFixture();
        var animated = HumanoidRigBuilder.RestPosition(HumanBodyBones.RightHand);
        var target = new Vector3(-0.4f, 1.1f, -0.25f);
        rig.Anchors[0].Position = target;
        rig.Solver.Weight = weight;
        rig.Solver.Enabled = enabled;
        rig.Game.Step();

        // The blend is expected in the hand's position, so weight 0.5 puts it midway on the
        // straight line from rest to target. No clip plays, so the animated pose is the rest pose.
        var expected = enabled ? Vector3.Lerp(animated, target, weight) : animated;
        Assert.True(Vector3.Distance(rig.Bone(HumanBodyBones.RightHand).Position, expected) < 1e-3f, $"hand at {rig.Bone(HumanBodyBones.RightHand).Position}, expected {expected}");
        // With no influence the solver may not touch a single bone, hence the check of the whole
        // pose at a much tighter tolerance.
        if (weight == 0f || !enabled)
        {
            var pose = rig.WorldPose();
            for (var i = 0; i < pose.Length; i++)
            {
                Assert.True(Vector3.Distance(pose[i], HumanoidRigBuilder.RestPosition((HumanBodyBones)i)) < 1e-6f, $"{(HumanBodyBones)i} moved");
            }
        }
    }

    [Fact]
    public void WeightZeroLeavesAPlayingClipsPoseAndFullWeightStartsFromIt()
    {
        var clip = new AnimationClip
        {
            Loop = true,
            Bones = [new BoneCurve { Bone = HumanBodyBones.Spine, Keys = [new RotationKey { Time = 0f, Euler = new Vector3(20f, 0f, 0f) }, new RotationKey { Time = 2f, Euler = new Vector3(-20f, 0f, 10f) }] }],
        };
        new Orvo.Platform.Content.AssetLibrary().Add("lean", clip);
        using var rig = new RigFixture(build: (_, root) => root.GetComponent<Animator>()!.Clips.Add(clip));
        rig.Solver.Weight = 0f;
        rig.Animator.Play("lean");
        rig.Game.Step(30);

        // The expected rotation is sampled at the layer's own time, so the test does not depend on
        // how far 30 steps advance the clip.
        Assert.True(clip.TrySampleRotation(HumanBodyBones.Spine, rig.Animator.Layers[0].Time, out var expected));
        // A quaternion and its negative are the same rotation, so only the size of the dot product
        // counts. A value of 0.999999 allows about 0.16 degrees of difference; the 0.99999 used
        // below allows about 0.5.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, rig.Bone(HumanBodyBones.Spine).LocalRotation)) > 0.999999f, "weight 0 changed the animated pose");

        rig.Solver.Weight = 1f;
        // The head and left hand anchors do not lean with the clip. At full weight they would pull
        // the trunk away from the pose this test compares with.
        rig.Solver.Head.PositionWeight = 0f;
        rig.Solver.LeftHand.PositionWeight = 0f;

        // Within the arm's own reach of the leaning shoulder, so the trunk has no reason to turn.
        rig.Anchors[0].Position = rig.Bone(HumanBodyBones.RightUpperArm).Position + new Vector3(-0.3f, -0.2f, -0.1f);
        rig.Game.Step();
        Assert.True(Vector3.Distance(rig.Bone(HumanBodyBones.RightHand).Position, rig.Anchors[0].Position) < 1e-3f);
        // The step moved the clip on, so the expected rotation must be sampled again.
        Assert.True(clip.TrySampleRotation(HumanBodyBones.Spine, rig.Animator.Layers[0].Time, out expected));
        Assert.True(MathF.Abs(Quaternion.Dot(expected, rig.Bone(HumanBodyBones.Spine).LocalRotation)) > 0.99999f, "without a head target the spine keeps the clip's pose");
    }

    [Fact]
    public void WeightAboveOneFromAFadeActsAsOne()
    {
        using var rig = new RigFixture();
        var target = new Vector3(-0.4f, 1.1f, -0.25f);
        rig.Anchors[0].Position = target;
        // The literal rounds to the next float above 1, the kind of overshoot that summing fade
        // steps can leave.
        rig.Solver.Weight = 1.0000001f;
        rig.Game.Step();
        // The property keeps the value it was given; the limit to 1 shows only in the pose.
        Assert.Equal(1.0000001f, rig.Solver.Weight);
        Assert.True(Vector3.Distance(rig.Bone(HumanBodyBones.RightHand).Position, target) < 1e-3f);
    }

    [Fact]
    public void RawPositionTargetWorksWithoutATransform()
    {
        using var rig = new RigFixture();
        // Clear drops the goal's anchor first, so the position set afterwards is all that can
        // guide the hand.
        rig.Solver.LeftHand.Clear();
        var target = new Vector3(0.45f, 1.25f, -0.2f);
        rig.Solver.LeftHand.Position = target;
        rig.Game.Step();
        Assert.True(Vector3.Distance(rig.Bone(HumanBodyBones.LeftHand).Position, target) < 1e-3f);
    }

    /// <summary>
    /// Returns degrees from 0 to 180. A vector of zero length gives NaN, which fails the "less
    /// than" assertions instead of passing them.
    /// </summary>
    private static float AngleBetween(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * (180f / MathF.PI);

    [Fact]
    public void SolveAllocatesNothing()
    {
        using var rig = new RigFixture();
        // A target beyond the arm's reach makes the solver move the body too, so the measurement
        // covers more than the arm.
        rig.Anchors[0].Position = new Vector3(-1.4f, 1.5f, -0.4f);
        rig.Game.Step(3);
        for (var i = 0; i < 200; i++)
        {
            // Each round samples before it solves, as a frame does, so the solver starts from the
            // animated pose. The 200 rounds warm up the same calls that are measured below.
            rig.Animator.Sample(1f / 60f);
            rig.Solver.Solve();
        }

        // A steady cost shows in every window; a one-off (a tier-up, a lazily built helper) only in the first.
        var first = AllocatedOver(100);
        // The second window runs only if the first allocated something, and the test fails only
        // when both did.
        Assert.True(first == 0 || AllocatedOver(100) == 0, $"{first} bytes allocated over 100 solves, and again in the next 100");

        long AllocatedOver(int solves)
        {
            // The counter covers the current thread alone, so tests running in parallel do not
            // disturb it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < solves; i++)
            {
                rig.Animator.Sample(1f / 60f);
                rig.Solver.Solve();
            }

            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }
}
