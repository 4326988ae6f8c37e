using System.Numerics;
using Orvo.Platform.Animation;

namespace Orvo.Platform.Tests.Animation;

/// <summary>Seeded random targets, one dragged at a time as a player would, against what the solver promises.</summary>
public sealed class FullBodyIKPropertyTests
{
    private const int Trials = 300;

    private static readonly HumanBodyBones[] s_limited =
        [HumanBodyBones.Spine, HumanBodyBones.Chest, HumanBodyBones.Neck, HumanBodyBones.Head, HumanBodyBones.LeftShoulder, HumanBodyBones.RightShoulder];

    private static readonly AvatarIKGoal[] s_limbs = [AvatarIKGoal.LeftFoot, AvatarIKGoal.RightFoot, AvatarIKGoal.LeftHand, AvatarIKGoal.RightHand];

    [Fact]
    public void ReachableTargetsAreMetWithinTwoCentimetres()
    {
        using var rig = new RigFixture();
        var random = new Random(1302);
        for (var trial = 0; trial < Trials; trial++)
        {
            var (anchor, target) = ReachableTarget(random);
            rig.PlaceAnchorsOnRestPose();
            rig.Game.Step();
            rig.Anchors[anchor].Position = target;
            rig.Game.Step();

            var miss = Vector3.Distance(rig.Bone(RigFixture.AnchorBones[anchor]).Position, target);
            Assert.True(miss < 0.02f, $"trial {trial}: {RigFixture.AnchorBones[anchor]} misses {target} by {miss}");
            AssertWithinLimits(rig, $"trial {trial}");
        }
    }

    [Fact]
    public void TargetsOutOfReachGetAStraightLimbAimedAtThem()
    {
        using var rig = new RigFixture();
        var random = new Random(2602);
        for (var trial = 0; trial < Trials; trial++)
        {
            var limb = s_limbs[random.Next(s_limbs.Length)];
            var anchor = AnchorOf(limb);
            var isLeg = limb is AvatarIKGoal.LeftFoot or AvatarIKGoal.RightFoot;

            // Legs only within the swing the hip allows (measured from straight down, here from -90 degrees).
            var angle = isLeg
                ? (-MathF.PI / 2f) + ((random.NextSingle() - 0.5f) * 2f * 0.95f * HumanJointLimits.MaxLegSwing * (MathF.PI / 180f))
                : random.NextSingle() * MathF.Tau;
            var distance = 2.5f + (random.NextSingle() * 2f);
            var target = RestOf(anchor) + new Vector3(MathF.Cos(angle) * distance, MathF.Sin(angle) * distance, (random.NextSingle() - 0.5f) * 0.4f);
            rig.PlaceAnchorsOnRestPose();
            rig.Game.Step();
            rig.Anchors[anchor].Position = target;
            rig.Game.Step();

            var (upper, mid, end) = Chain(limb);
            var a = rig.Bone(upper).Position;
            var b = rig.Bone(mid).Position;
            var c = rig.Bone(end).Position;
            Assert.True(Angle(b - a, c - b) < 1f, $"trial {trial}: {limb} to {target} is bent {Angle(b - a, c - b)} degrees");
            Assert.True(Angle(c - a, target - a) < 2f, $"trial {trial}: {limb} points {Angle(c - a, target - a)} degrees off {target}");
            AssertWithinLimits(rig, $"trial {trial}");
        }
    }

    [Fact]
    public void JointsStayWithinTheirLimitsUnderAnyDrag()
    {
        using var rig = new RigFixture();
        var random = new Random(3903);
        for (var frame = 0; frame < Trials; frame++)
        {
            var anchor = random.Next(6);
            var rest = RestOf(anchor);
            rig.Anchors[anchor].Position = rest + (new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, (random.NextSingle() - 0.5f) * 0.3f) * 3f);
            rig.Game.Step();
            AssertWithinLimits(rig, $"frame {frame}");
            Assert.True(rig.WorstLengthError() < 1e-4f, $"frame {frame}: length error {rig.WorstLengthError()}");
        }
    }

    [Fact]
    public void TheSameInputsGiveTheSamePose()
    {
        using var first = new RigFixture();
        using var second = new RigFixture();
        var random = new Random(4604);
        for (var frame = 0; frame < 100; frame++)
        {
            var anchor = random.Next(6);
            var offset = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 2f;
            first.Anchors[anchor].Position = RestOf(anchor) + offset;
            second.Anchors[anchor].Position = RestOf(anchor) + offset;
            first.Game.Step();
            second.Game.Step();
            Assert.Equal(first.WorldPose(), second.WorldPose());
        }
    }

    private static (int Anchor, Vector3 Target) ReachableTarget(Random random)
    {
        var anchor = random.Next(6);
        var angle = random.NextSingle() * MathF.Tau;
        var z = (random.NextSingle() - 0.5f) * 0.3f;
        switch (anchor)
        {
            case 0 or 1:
                // Around the shoulder, from close in to well past the arm's 0.53 m.
                var shoulder = HumanoidRigBuilder.RestPosition(anchor == 0 ? HumanBodyBones.RightUpperArm : HumanBodyBones.LeftUpperArm);
                var reach = 0.2f + (random.NextSingle() * 0.7f);
                return (anchor, shoulder + new Vector3(MathF.Cos(angle) * reach, MathF.Sin(angle) * reach, z));
            case 2 or 3:
                // Within the hip's swing: around straight down (-90 degrees), short of the limit.
                var hip = HumanoidRigBuilder.RestPosition(anchor == 2 ? HumanBodyBones.RightUpperLeg : HumanBodyBones.LeftUpperLeg);
                var stride = 0.3f + (random.NextSingle() * 0.7f);
                var swing = (-MathF.PI / 2f) + ((random.NextSingle() - 0.5f) * 2f * (HumanJointLimits.MaxLegSwing - 10f) * (MathF.PI / 180f));
                return (anchor, hip + new Vector3(MathF.Cos(swing) * stride, MathF.Sin(swing) * stride, z));
            default:
                var shift = random.NextSingle() * 0.45f;
                return (anchor, RestOf(anchor) + new Vector3(MathF.Cos(angle) * shift, MathF.Sin(angle) * shift, z));
        }
    }

    private static void AssertWithinLimits(RigFixture rig, string when)
    {
        foreach (var bone in s_limited)
        {
            var limit = HumanJointLimits.Of(bone)!.Value;
            var (swing, twist) = HumanJointLimits.Measure(rig.Bone(bone).LocalRotation, RestAxis(bone));
            Assert.True(swing <= limit.Swing + 0.5f && twist <= limit.Twist + 0.5f, $"{when}: {bone} swings {swing} and twists {twist} degrees, limits {limit}");
        }

        foreach (var limb in s_limbs)
        {
            Assert.True(rig.BendSign(limb) >= -1e-4f, $"{when}: {limb} bends backwards ({rig.BendSign(limb)})");
            if (limb is AvatarIKGoal.LeftFoot or AvatarIKGoal.RightFoot)
            {
                var (hip, _, ankle) = Chain(limb);
                var swing = Angle(rig.Bone(ankle).Position - rig.Bone(hip).Position, -Vector3.UnitY);
                Assert.True(swing <= HumanJointLimits.MaxLegSwing + 0.5f, $"{when}: {limb} swings {swing} degrees at the hip");
            }

            var (upper, mid, end) = Chain(limb);
            var bend = Angle(rig.Bone(mid).Position - rig.Bone(upper).Position, rig.Bone(end).Position - rig.Bone(mid).Position);
            Assert.True(bend <= HumanJointLimits.MaxHingeBend + 0.5f, $"{when}: {limb} bends {bend} degrees");
        }
    }

    // The standard rig's bones all rest with identity rotations, so a bone's rest direction is the offset to its child.
    private static Vector3 RestAxis(HumanBodyBones bone)
    {
        var child = bone switch
        {
            HumanBodyBones.Spine => HumanBodyBones.Chest,
            HumanBodyBones.Chest => HumanBodyBones.Neck,
            HumanBodyBones.Neck => HumanBodyBones.Head,
            HumanBodyBones.LeftShoulder => HumanBodyBones.LeftUpperArm,
            HumanBodyBones.RightShoulder => HumanBodyBones.RightUpperArm,
            _ => HumanBodyBones.Head,
        };
        var from = bone == HumanBodyBones.Head ? HumanBodyBones.Neck : bone;
        return Vector3.Normalize(HumanoidRigBuilder.RestPosition(child) - HumanoidRigBuilder.RestPosition(from));
    }

    private static Vector3 RestOf(int anchor) => HumanoidRigBuilder.RestPosition(RigFixture.AnchorBones[anchor]);

    private static int AnchorOf(AvatarIKGoal limb) => limb switch
    {
        AvatarIKGoal.RightHand => 0,
        AvatarIKGoal.LeftHand => 1,
        AvatarIKGoal.RightFoot => 2,
        _ => 3,
    };

    private static (HumanBodyBones Upper, HumanBodyBones Mid, HumanBodyBones End) Chain(AvatarIKGoal limb) => limb switch
    {
        AvatarIKGoal.LeftFoot => (HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot),
        AvatarIKGoal.RightFoot => (HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot),
        AvatarIKGoal.LeftHand => (HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand),
        _ => (HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand),
    };

    private static float Angle(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * (180f / MathF.PI);
}
