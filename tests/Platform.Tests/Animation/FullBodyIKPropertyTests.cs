using System.Numerics;
using Orvo.Platform.Animation;

namespace Orvo.Platform.Tests.Animation;

/// <summary>Seeded random targets, one dragged at a time as a player would, against what the solver promises.</summary>
public sealed class FullBodyIKPropertyTests
{
    private const int Trials = 300;

    private static readonly HumanBodyBones[] s_limited =
        [HumanBodyBones.Spine, HumanBodyBones.Chest, HumanBodyBones.Neck, HumanBodyBones.Head, HumanBodyBones.LeftShoulder, HumanBodyBones.RightShoulder];

    private static readonly (HumanBodyBones Upper, HumanBodyBones Mid, HumanBodyBones End)[] s_arms =
    [
        (HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand),
        (HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand),
    ];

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

            // Legs only within the swing the hip allows (measured from straight down, here from -90 degrees), arms
            // only on their own side, where the shoulder's cone lets them point.
            var angle = (-MathF.PI / 2f) + ((random.NextSingle() - 0.5f) * 2f * 0.95f * HumanJointLimits.MaxLegSwing * (MathF.PI / 180f));
            var (x, y) = isLeg ? (MathF.Cos(angle), MathF.Sin(angle)) : OnArmSide(anchor, random);
            var distance = 2.5f + (random.NextSingle() * 2f);
            var target = RestOf(anchor) + new Vector3(x * distance, y * distance, (random.NextSingle() - 0.5f) * 0.4f);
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
                // Around the shoulder, from close in to well past the arm's 0.53 m, on the arm's own side: from
                // straight down through out to the side to straight up, short of the cone's edge (across the body
                // the arm would pass through the torso).
                var shoulder = HumanoidRigBuilder.RestPosition(anchor == 0 ? HumanBodyBones.RightUpperArm : HumanBodyBones.LeftUpperArm);
                var reach = 0.2f + (random.NextSingle() * 0.7f);
                var (x, y) = OnArmSide(anchor, random);
                return (anchor, shoulder + new Vector3(x * reach, y * reach, z));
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

    // A direction in the frontal plane on the hand's own side, up to 80 degrees above or below straight out.
    private static (float X, float Y) OnArmSide(int anchor, Random random)
    {
        var elevation = (random.NextSingle() - 0.5f) * 2f * 80f * (MathF.PI / 180f);
        var outward = anchor == 0 ? -1f : 1f;
        return (MathF.Cos(elevation) * outward, MathF.Sin(elevation));
    }

    private static void AssertWithinLimits(RigFixture rig, string when)
    {
        foreach (var (upper, mid, end) in s_arms)
        {
            // The arm's rest direction is out to its side; its forearm folds to the front (-z), where the cone leans.
            var rest = RestAxis(upper);
            var restBend = Vector3.UnitZ;
            var centre = Vector3.Transform(HumanJointLimits.ArmConeCentre(rest, -restBend, Vector3.UnitY), rig.Bone(upper).Parent!.Rotation);
            var elbow = rig.Bone(mid).Position;
            var swing = Angle(elbow - rig.Bone(upper).Position, centre);
            var (_, twist) = HumanJointLimits.Measure(rig.Bone(upper).LocalRotation, rest);
            Assert.True(swing <= HumanJointLimits.MaxArmSwing + 0.5f && twist <= HumanJointLimits.MaxArmTwist + 0.5f, $"{when}: {upper} swings {swing} degrees from its cone's centre and twists {twist}");

            // The elbow bends about the upper arm's own hinge axis, so the twist measured is the one the pose shows,
            // and only its natural way: the forearm folds to the front of the upper arm, never behind it. (The upper
            // arm turns about itself, so the elbow's side is judged in its frame, not in the shoulder's.)
            var forearm = Vector3.Normalize(Vector3.Transform(rig.Bone(end).Position - elbow, Quaternion.Conjugate(rig.Bone(upper).Rotation)));
            var offPlane = MathF.Abs(Vector3.Dot(forearm, Vector3.Normalize(Vector3.Cross(rest, restBend))));
            Assert.True(offPlane < 0.01f, $"{when}: {upper}'s forearm leaves its bend plane by {offPlane}");
            Assert.True(Vector3.Dot(forearm, restBend) < 1e-3f, $"{when}: {upper}'s elbow bends backwards ({Vector3.Dot(forearm, restBend)})");
        }

        foreach (var bone in s_limited)
        {
            var limit = HumanJointLimits.Of(bone)!.Value;
            var (swing, twist) = HumanJointLimits.Measure(rig.Bone(bone).LocalRotation, RestAxis(bone));
            Assert.True(swing <= limit.Swing + 0.5f && twist <= limit.Twist + 0.5f, $"{when}: {bone} swings {swing} and twists {twist} degrees, limits {limit}");
        }

        foreach (var limb in s_limbs)
        {
            if (limb is AvatarIKGoal.LeftFoot or AvatarIKGoal.RightFoot)
            {
                Assert.True(rig.BendSign(limb) >= -1e-4f, $"{when}: {limb} bends backwards ({rig.BendSign(limb)})");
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
            HumanBodyBones.LeftUpperArm => HumanBodyBones.LeftLowerArm,
            HumanBodyBones.RightUpperArm => HumanBodyBones.RightLowerArm,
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
