/*
 * Checks that a ragdoll's physics bodies and the rig's skeleton stay together in its three states:
 * the bodies chase the bones while it is alive, the bones follow the bodies once it is dead, and
 * both hold still when it is frozen. RagdollScene builds the scene and runs a first step. A test
 * then moves anchors or the root, changes the state or pushes a body, and steps the game. The
 * results are measured through WorstBoneGap, LowestPoint and the ragdoll's own joint separation,
 * mostly as the worst value over many frames, because a fault may last only a moment. The caller
 * owns the returned rig and must dispose it.
 */
using System.Numerics;
using Orvo.Platform.Animation;
using Orvo.Platform.Physics;

namespace Orvo.Platform.Tests.Animation;

public sealed class ActiveRagdollTests
{
    /// <summary>
    /// The ragdoll is created inside the build callback and carried out through the captured local,
    /// so the callback must have run by the time the constructor returns.
    /// </summary>
    private static (RigFixture Rig, ActiveRagdoll Ragdoll) RagdollScene(bool withFloor = true)
    {
        ActiveRagdoll? ragdoll = null;
        var rig = new RigFixture(build: (scene, root) =>
        {
            if (withFloor)
            {
                var floor = scene.CreateObject("floor");
                // The box is 1 m high and centred at -0.5, so its top face lies at y = 0, the
                // height the floor checks measure from.
                floor.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
                floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
            }

            ragdoll = root.AddComponent<ActiveRagdoll>();
        });
        rig.Game.Step();
        return (rig, ragdoll!);
    }

    /// <summary>
    /// Treats the part as a capsule along its body's local Y axis. Height includes both round caps,
    /// so the straight half is Height / 2 - Radius, held at 0 for a capsule as short as a ball.
    /// With height 0.4 and radius 0.1 at y = 1, an upright part reaches down to 0.8 and a lying one
    /// to 0.9.
    /// </summary>
    private static float LowestPoint(RagdollPart part)
    {
        var axis = Vector3.Transform(Vector3.UnitY, part.Body.Rotation);
        return part.Body.Position.Y - (MathF.Abs(axis.Y) * MathF.Max(0f, (part.Collider.Height / 2f) - part.Collider.Radius)) - part.Collider.Radius;
    }

    /// <summary>
    /// Compares where each body says its bone should be with where the bone is. It has no
    /// direction, so it serves both when bodies chase bones and when bones follow bodies. Without
    /// parts it returns 0, so a bound on it only means something while Parts is filled.
    /// </summary>
    private static float WorstBoneGap(RigFixture rig, ActiveRagdoll ragdoll)
    {
        var worst = 0f;
        foreach (var part in ragdoll.Parts)
        {
            worst = MathF.Max(worst, Vector3.Distance(part.ImpliedBonePose().Position, rig.Bone(part.Bone).Position));
        }

        return worst;
    }

    [Fact]
    public void APoseThatJumpsIsFollowedAtTheCappedSpeedWithContinuousCollision()
    {
        var (rig, ragdoll) = RagdollScene(withFloor: false);
        using (rig)
        {
            rig.Game.Step(5);
            Assert.All(ragdoll.Parts, p => Assert.NotEqual(CollisionDetectionMode.Discrete, p.Body.CollisionDetection));

            // The whole body jumps 3 m in one frame: no part is flung after it faster than the cap.
            rig.Root.Transform.Position += new Vector3(3f, 0f, 0f);
            // Anchors 0 to 3 are the hands and feet. They shift by the same offset as the root, so
            // the limbs are asked for the same pose in a new place, not for a 3 m stretch.
            for (var i = 0; i < 4; i++)
            {
                rig.Anchors[i].Position += new Vector3(3f, 0f, 0f);
            }

            var fastest = 0f;
            for (var frame = 0; frame < 60; frame++)
            {
                rig.Game.Step();
                foreach (var part in ragdoll.Parts)
                {
                    fastest = MathF.Max(fastest, part.Body.Velocity.Length());
                }
            }

            // The lower bound proves that the bodies were really driven: parts that never moved
            // would pass the cap alone.
            Assert.InRange(fastest, ragdoll.MaxDriveSpeed * 0.5f, ragdoll.MaxDriveSpeed + 1e-3f);
            Assert.True(WorstBoneGap(rig, ragdoll) < 0.05f, $"the parts did not catch up: {WorstBoneGap(rig, ragdoll)}");
        }
    }

    [Fact]
    public void BodiesCoverTheBodyAndCarryThePlayerTag()
    {
        var (rig, ragdoll) = RagdollScene();
        using (rig)
        {
            Assert.Equal(14, ragdoll.Parts.Count);
            Assert.All(ragdoll.Parts, p => Assert.Equal("Player", p.Collider.Tag));
            // The ray starts 3 m in front of the body, at chest height, and runs toward +z, so the
            // chest is the first part it should meet.
            var ray = new Ray(new Vector3(0f, 1.3f, -3f), Vector3.UnitZ);
            Assert.True(rig.Game.Engine.Physics.Raycast(ray, 10f, out var hit));
            Assert.Equal("Player", hit.Transform.Owner.Tag);
            Assert.Same(ragdoll.GetPart(HumanBodyBones.Chest)!.Body.Transform, hit.Transform);
        }
    }

    [Fact]
    public void DeadRagdollFallsLimpAndComesToRestOnTheFloor()
    {
        var (rig, ragdoll) = RagdollScene();
        using (rig)
        {
            ragdoll.FloorHeight = 0f;
            // With the solver's weight at 0 the anchors no longer pose the limbs, so the fall is
            // left to physics. State id 1 is Dead, as the assertion below confirms.
            rig.Solver.Weight = 0f;
            ragdoll.StateIndex = 1;
            Assert.Equal(ActiveRagdollState.Dead, ragdoll.State);
            ragdoll.GetPart(HumanBodyBones.Chest)!.Body.AddImpulse(new Vector3(0f, 0f, 40f));

            var worstSeparation = 0f;
            for (var frame = 0; frame < 180; frame++)
            {
                rig.Game.Step();
                worstSeparation = MathF.Max(worstSeparation, ragdoll.MeasureJointSeparation());
                foreach (var part in ragdoll.Parts)
                {
                    // Checked before the depth, so a position that blew up is reported as such and
                    // not as a part sunk into the floor.
                    Assert.True(IsFinite(part.Body.Position), $"frame {frame}: {part.Bone} is not finite");
                    Assert.True(LowestPoint(part) > -ActiveRagdoll.ContactAllowance - 1e-3f, $"frame {frame}: {part.Bone} is {-LowestPoint(part)} m into the floor");
                }
            }

            Assert.True(worstSeparation < 0.02f, $"joints separated by {worstSeparation} m");
            var pelvis = ragdoll.GetPart(HumanBodyBones.Hips)!.Body;
            Assert.True(pelvis.Position.Y < 0.4f, $"pelvis still at {pelvis.Position.Y}");
            foreach (var part in ragdoll.Parts)
            {
                // This bounds the body's centre, while the check in the loop bounds the capsule's
                // lowest point.
                Assert.True(part.Body.Position.Y > -0.02f, $"{part.Bone} sank through the floor to {part.Body.Position.Y}");
                Assert.True(part.Body.Velocity.Length() < 0.1f || part.Body.IsSleeping, $"{part.Bone} still moves at {part.Body.Velocity.Length()} m/s");
            }

            // Once dead, the direction is reversed: the gap now shows whether the bones are
            // written from the bodies.
            Assert.True(WorstBoneGap(rig, ragdoll) < 0.02f, $"the skeleton should follow the bodies, off by {WorstBoneGap(rig, ragdoll)}");
            foreach (var limb in (AvatarIKGoal[])[AvatarIKGoal.LeftFoot, AvatarIKGoal.RightFoot, AvatarIKGoal.LeftHand, AvatarIKGoal.RightHand])
            {
                // A hinge limit gives a few degrees under impact; a reversed hinge bends 15 degrees and more the wrong way.
                Assert.True(rig.BendSign(limb) > -0.025f, $"{limb}'s joint bent backwards: {rig.BendSign(limb)}");
            }
        }
    }

    [Theory]
    [InlineData(0f, 0f, 1f)] // both arms flung behind the back
    [InlineData(-1f, 0f, -0.3f)] // both arms across the chest, into the torso
    [InlineData(0f, -1f, 0.6f)] // down and back
    public void ALimpArmKeepsToTheShouldersCone(float x, float y, float z)
    {
        var (rig, ragdoll) = RagdollScene(withFloor: false);
        using (rig)
        {
            rig.Solver.Weight = 0f;
            ragdoll.StateIndex = 1;
            // Normalizing leaves only the direction to the test data: (0, -1, 0.6) becomes about
            // (0, -21.4, 12.9). The values describe the left arm; the right arm gets the same push
            // with X mirrored.
            var push = Vector3.Normalize(new Vector3(x, y, z)) * 25f;
            ragdoll.GetPart(HumanBodyBones.LeftUpperArm)!.Body.AddImpulse(push);
            ragdoll.GetPart(HumanBodyBones.RightUpperArm)!.Body.AddImpulse(push with { X = -push.X });

            var worst = 0f;
            for (var frame = 0; frame < 60; frame++)
            {
                rig.Game.Step();
                foreach (var (upper, lower) in (ReadOnlySpan<(HumanBodyBones, HumanBodyBones)>)[(HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm), (HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm)])
                {
                    // The standard rig rests with identity rotations: out to the side, the forearm folding to the front (-z).
                    var rest = Vector3.Normalize(HumanoidRigBuilder.RestPosition(lower) - HumanoidRigBuilder.RestPosition(upper));
                    // The cone's centre is turned by the rotation of the upper arm's parent, so a
                    // tumbling torso does not count as arm swing.
                    var centre = Vector3.Transform(HumanJointLimits.ArmConeCentre(rest, -Vector3.UnitZ, Vector3.UnitY), rig.Bone(upper).Parent!.Rotation);
                    var arm = Vector3.Normalize(rig.Bone(lower).Position - rig.Bone(upper).Position);
                    // Rounding can push the dot product of two unit vectors just past 1, where
                    // Acos gives NaN, hence the clamp.
                    worst = MathF.Max(worst, MathF.Acos(Math.Clamp(Vector3.Dot(arm, centre), -1f, 1f)) * (180f / MathF.PI));
                }
            }

            // The physics limit is soft: a few degrees under a hard push.
            Assert.True(worst < HumanJointLimits.MaxArmSwing + 5f, $"an upper arm swung {worst} degrees from its cone's centre");
        }
    }

    [Fact]
    public void AliveBodiesFollowTheSkeletonWhileAHandIsDragged()
    {
        // In the air: a floor would rightly stop the feet as the knees bend.
        var (rig, ragdoll) = RagdollScene(withFloor: false);
        using (rig)
        {
            rig.Game.Step(5);
            var start = rig.Anchors[0].Position;
            var end = start + new Vector3(0.35f, -0.35f, -0.3f);
            var worst = 0f;

            // About 0.6 m in one second, within the arm's reach, easing in and out like a finger.
            for (var frame = 1; frame <= 60; frame++)
            {
                var t = frame / 60f;
                // The easing starts and ends at zero speed: a quarter of the time covers about 16%
                // of the way, half the time covers 50%. Its peak speed is 1.5 times the average,
                // which is when a body is most likely to lag.
                rig.Anchors[0].Position = Vector3.Lerp(start, end, t * t * (3f - 2f * t));
                rig.Game.Step();
                worst = MathF.Max(worst, WorstBoneGap(rig, ragdoll));
            }

            Assert.True(worst < 0.02f, $"a body fell {worst} m behind its bone");
            // The hand must really have arrived, or a skeleton that never moved would make the
            // small gap meaningless.
            Assert.True(Vector3.Distance(rig.Bone(HumanBodyBones.RightHand).Position, end) < 1e-3f);
        }
    }

    [Fact]
    public void FrozenBodiesHoldAndTheSkeletonHoldsWithThem()
    {
        var (rig, ragdoll) = RagdollScene();
        using (rig)
        {
            // The hand jumps 0.4 m; at the capped drive speed the bodies take a few steps to catch up.
            rig.Anchors[0].Position += new Vector3(0.2f, -0.3f, -0.2f);
            rig.Game.Step(10);
            ragdoll.State = ActiveRagdollState.Frozen;
            // ToArray takes the positions now. A lazy query would read them after the wait and
            // compare the bodies with themselves.
            var held = ragdoll.Parts.Select(p => p.Body.Position).ToArray();
            var hand = rig.Bone(HumanBodyBones.RightHand).Position;

            rig.Anchors[0].Position += new Vector3(0f, 0.5f, 0f);
            rig.Game.Step(30);

            for (var i = 0; i < held.Length; i++)
            {
                Assert.True(Vector3.Distance(held[i], ragdoll.Parts[i].Body.Position) < 1e-3f, $"{ragdoll.Parts[i].Bone} moved while frozen");
            }

            Assert.True(Vector3.Distance(hand, rig.Bone(HumanBodyBones.RightHand).Position) < 0.01f);
        }
    }

    [Fact]
    public void ReenabledRagdollIsRebuiltOnTheCurrentPoseWithItsJoints()
    {
        var (rig, ragdoll) = RagdollScene();
        using (rig)
        {
            var bodiesBefore = rig.Game.Engine.Physics.BodyCount;
            ragdoll.Enabled = false;
            Assert.Empty(ragdoll.Parts);
            // Disabling must take all 14 bodies out of the physics world at once, since no step
            // runs between the two counts.
            Assert.Equal(bodiesBefore - 14, rig.Game.Engine.Physics.BodyCount);

            // The skeleton changes pose while the ragdoll is off, so bodies rebuilt on the earlier
            // pose would show up as a gap.
            rig.Anchors[0].Position += new Vector3(0.3f, -0.3f, -0.2f);
            rig.Game.Step(2);
            ragdoll.Enabled = true;
            Assert.Equal(14, ragdoll.Parts.Count);
            rig.Game.Step();
            Assert.True(WorstBoneGap(rig, ragdoll) < 1e-3f, "the rebuilt bodies should sit on the current pose");

            // Going limp tests the rebuilt joints: no drive toward the skeleton hides a missing
            // one, and the parts would drift apart.
            ragdoll.State = ActiveRagdollState.Dead;
            var worst = 0f;
            for (var frame = 0; frame < 60; frame++)
            {
                rig.Game.Step();
                worst = MathF.Max(worst, ragdoll.MeasureJointSeparation());
            }

            Assert.True(worst < 0.02f, $"joints separated by {worst} m after the rebuild");
        }
    }

    [Fact]
    public void UnknownStateIdIsRefused()
    {
        var (rig, ragdoll) = RagdollScene();
        using (rig)
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => ragdoll.StateIndex = 3);
            // The setter has to refuse the id before it stores anything, so the starting state
            // survives the exception.
            Assert.Equal(ActiveRagdollState.Alive, ragdoll.State);
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
