/*
 * Gives the ragdoll its capsules and joints from the skeleton's rest pose, then lays the capsules
 * onto the pose the character is in. Build saves and restores that pose around BuildAtRest, which
 * measures the bones and adds parts from the pelvis outwards. AddPart returns the new part's index
 * in _parts, and AddJoint takes two such indices, so both ends of a joint must exist first. Adding
 * parents before children also matters later, when AfterPose walks _parts in order to pose the
 * skeleton from the bodies.
 */
using System.Numerics;
using Orvo.Platform.Physics;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Animation;

public sealed partial class ActiveRagdoll
{
    internal enum JointKind
    {
        None,
        Ball,
        Hinge,
    }

    // Joint limits count from the pose the bodies are built in, so they are built in the rest pose and then moved
    // onto the current one.
    private void Build(HumanoidSkeleton skeleton)
    {
        var localPositions = new Vector3[HumanoidSkeleton.BoneCount];
        var localRotations = new Quaternion[HumanoidSkeleton.BoneCount];
        for (var i = 0; i < HumanoidSkeleton.BoneCount; i++)
        {
            // Unmapped bones leave their slots at default, and the restore loop skips them by the
            // same null test, so a zero quaternion is not written to a bone.
            if (skeleton.GetBone((HumanBodyBones)i) is { } bone)
            {
                (localPositions[i], localRotations[i]) = (bone.LocalPosition, bone.LocalRotation);
            }
        }

        skeleton.ResetToRestPose();
        BuildAtRest(skeleton);
        for (var i = 0; i < HumanoidSkeleton.BoneCount; i++)
        {
            skeleton.GetBone((HumanBodyBones)i)?.SetLocalPositionAndRotation(localPositions[i], localRotations[i]);
        }

        // Runs after the pose is restored, because it reads world bone poses. The offsets stored
        // by AddPart are fixed in each bone's own frame, so they hold in any pose; AfterPose
        // computes its targets by the same formula.
        foreach (var part in _parts)
        {
            var bone = skeleton.Bone(part.Bone);
            part.Body.Transform.SetPositionAndRotation(
                bone.Position + Vector3.Transform(part.OffsetPosition, bone.Rotation),
                Quaternion.Normalize(bone.Rotation * part.OffsetRotation));
        }
    }

    private void BuildAtRest(HumanoidSkeleton skeleton)
    {
        var b = new Bones(skeleton);
        var up = SafeNormalize(b[HumanBodyBones.Head] - b[HumanBodyBones.Hips], Vector3.UnitY);
        var right = SafeNormalize(b[HumanBodyBones.RightUpperLeg] - b[HumanBodyBones.LeftUpperLeg], -Vector3.UnitX);
        // With right at -X and up at +Y the cross product gives -Z, the same direction as the
        // fallbacks, so a degenerate skeleton still yields a consistent frame.
        var forward = SafeNormalize(Vector3.Cross(right, up), -Vector3.UnitZ);
        var chest = skeleton.GetBone(HumanBodyBones.Chest) is not null;
        var neckOrHead = skeleton.GetBone(HumanBodyBones.Neck) is not null ? b[HumanBodyBones.Neck] : b[HumanBodyBones.Head];
        var upperBody = chest ? HumanBodyBones.Chest : HumanBodyBones.Spine;

        // Must come before the first AddPart, which parents each part's object to it.
        _container = Owner.Scene.CreateObject($"{Name} Ragdoll");
        var hipWidth = Vector3.Distance(b[HumanBodyBones.LeftUpperLeg], b[HumanBodyBones.RightUpperLeg]);
        var pelvisLift = up * 0.05f;
        // The pelvis capsule lies across the hips: joints 0.2 m apart give a radius of 0.11 and,
        // with both caps, a height of 0.42.
        var pelvis = AddPart(skeleton, HumanBodyBones.Hips, b[HumanBodyBones.LeftUpperLeg] + pelvisLift, b[HumanBodyBones.RightUpperLeg] + pelvisLift, MathF.Max(0.08f, hipWidth * 0.55f), 0.16f);
        var spine = AddPart(skeleton, HumanBodyBones.Spine, b[HumanBodyBones.Spine], chest ? b[HumanBodyBones.Chest] : neckOrHead, 0.11f, 0.14f);
        AddJoint(pelvis, spine, b[HumanBodyBones.Spine], up, JointKind.Ball, 35f, 30f);
        // Index of the part that carries head and arms: the chest if mapped, otherwise the spine,
        // whose capsule then reaches up to the neck or head.
        var top = spine;
        if (chest)
        {
            top = AddPart(skeleton, HumanBodyBones.Chest, b[HumanBodyBones.Chest], neckOrHead, 0.12f, 0.17f);
            AddJoint(spine, top, b[HumanBodyBones.Chest], up, JointKind.Ball, 30f, 30f);
        }

        var head = AddPart(skeleton, HumanBodyBones.Head, b[HumanBodyBones.Head], b[HumanBodyBones.Head] + up * 0.2f, 0.1f, 0.07f);
        // Anchored at the neck when there is one, so the head swings from the neck's base although
        // the neck has no body.
        AddJoint(top, head, neckOrHead, up, JointKind.Ball, 45f, 50f);

        // Adding side to a left bone or goal must give its right twin, so this relies on each pair
        // being adjacent in its enum.
        foreach (var side in (ReadOnlySpan<int>)[0, 1])
        {
            var upperArm = HumanBodyBones.LeftUpperArm + side;
            var lowerArm = HumanBodyBones.LeftLowerArm + side;
            var hand = HumanBodyBones.LeftHand + side;
            var armDir = SafeNormalize(b[lowerArm] - b[upperArm], right);
            var upperArmPart = AddPart(skeleton, upperArm, b[upperArm], b[lowerArm], 0.045f, 0.028f);

            // The shoulder's cone and twist are the full-body solver's, so a limp arm keeps to the poses a dragged one takes.
            var armFront = -SafeNormalize(IkMath.Perpendicular(skeleton.GetBendDirection(AvatarIKGoal.LeftHand + side), armDir), -forward);
            AddJoint(top, upperArmPart, b[upperArm], armDir, JointKind.Ball, HumanJointLimits.MaxArmSwing, HumanJointLimits.MaxArmTwist, HumanJointLimits.ArmConeCentre(armDir, armFront, up));
            var forearmDir = SafeNormalize(b[hand] - b[lowerArm], armDir);
            var lowerArmPart = AddPart(skeleton, lowerArm, b[lowerArm], b[hand] + forearmDir * 0.08f, 0.04f, 0.024f);
            AddJoint(upperArmPart, lowerArmPart, b[lowerArm], HingeAxis(skeleton.GetBendDirection(AvatarIKGoal.LeftHand + side), forearmDir), JointKind.Hinge, 0f, 150f);

            var upperLeg = HumanBodyBones.LeftUpperLeg + side;
            var lowerLeg = HumanBodyBones.LeftLowerLeg + side;
            var foot = HumanBodyBones.LeftFoot + side;
            var legDir = SafeNormalize(b[lowerLeg] - b[upperLeg], -up);
            var upperLegPart = AddPart(skeleton, upperLeg, b[upperLeg], b[lowerLeg], 0.07f, 0.11f);
            AddJoint(pelvis, upperLegPart, b[upperLeg], legDir, JointKind.Ball, 100f, 40f);
            var shinDir = SafeNormalize(b[foot] - b[lowerLeg], legDir);
            var lowerLegPart = AddPart(skeleton, lowerLeg, b[lowerLeg], b[foot], 0.055f, 0.05f);
            // For a shin along -Y and a bend direction of -Z the axis is -X; a positive turn about
            // it carries the foot towards +Z, and the lower limit of 0 stops it going the other
            // way.
            AddJoint(upperLegPart, lowerLegPart, b[lowerLeg], HingeAxis(skeleton.GetBendDirection(AvatarIKGoal.LeftFoot + side), shinDir), JointKind.Hinge, 0f, 150f);
            var footPart = AddPart(skeleton, foot, b[foot] - up * 0.03f, b[foot] - up * 0.03f + forward * 0.2f, 0.04f, 0.015f);
            AddJoint(lowerLegPart, footPart, b[foot], right, JointKind.Hinge, -35f, 35f);
        }

        // Visits each pair once, 91 pairs for the 14 parts of a skeleton with a chest.
        // Neighbouring capsules overlap at their joints, so contacts between them would fight the
        // joints.
        for (var i = 0; i < _parts.Count; i++)
        {
            for (var j = i + 1; j < _parts.Count; j++)
            {
                Engine.Physics.IgnoreCollision(_parts[i].Collider, _parts[j].Collider);
            }
        }

        Hook();
    }

    // The hinge axis about which a positive angle swings the lower bone the natural way, away from the bend side.
    private static Vector3 HingeAxis(Vector3 bendDirection, Vector3 segment) =>
        SafeNormalize(Vector3.Cross(bendDirection, segment), Vector3.UnitX);

    /// <summary>
    /// Anything no longer than 1e-6, or NaN, fails the test and gives the fallback, which is
    /// returned as is and so must already be unit length.
    /// </summary>
    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback) =>
        v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;

    /// <summary>
    /// The points from and to are the centres of the capsule's end caps, not its tips.
    /// </summary>
    private int AddPart(HumanoidSkeleton skeleton, HumanBodyBones bone, Vector3 from, Vector3 to, float radius, float massShare)
    {
        var axis = to - from;
        var length = axis.Length();
        // Coincident ends leave no direction, so the capsule stands upright and shrinks to a
        // sphere of height 2 * radius.
        var rotation = Rotations.FromTo(Vector3.UnitY, length > 1e-6f ? axis / length : Vector3.UnitY);
        var centre = (from + to) * 0.5f;
        var obj = Owner.Scene.CreateObject($"{bone}", _container!.Transform);
        obj.Tag = ColliderTag;
        obj.Layer = ColliderLayer >= 0 ? ColliderLayer : Owner.Layer;
        obj.Transform.SetPositionAndRotation(centre, rotation);
        var body = obj.AddComponent<RigidBody>();
        body.Mass = TotalMass * massShare;
        body.AngularDrag = 0.5f;
        body.CollisionDetection = CollisionDetectionMode.ContinuousDynamic;
        var collider = obj.AddComponent<CapsuleCollider>();
        collider.Radius = radius;
        // Height includes both caps: 0.3 m between ends with radius 0.045 gives 0.39. OnPostStep
        // takes the radius off again to find the cap centres.
        collider.Height = length + 2f * radius;
        collider.Direction = CapsuleDirection.Y;

        var boneTransform = skeleton.Bone(bone);
        // The conjugate inverts a unit rotation, which turns the world offset into the bone's
        // frame.
        var inverse = Quaternion.Conjugate(boneTransform.Rotation);
        var offsetPosition = Vector3.Transform(centre - boneTransform.Position, inverse);
        var offsetRotation = Quaternion.Normalize(inverse * rotation);
        _parts.Add(new RagdollPart(bone, body, collider, offsetPosition, offsetRotation));
        return _parts.Count - 1;
    }

    /// <summary>
    /// The meaning of a and b depends on kind: lowest and highest angle for a hinge, swing and
    /// twist limits for a ball. Only a ball joint uses coneCentre.
    /// </summary>
    private void AddJoint(int parent, int child, Vector3 anchor, Vector3 axis, JointKind kind, float a, float b, Vector3? coneCentre = null)
    {
        var bodyA = _parts[parent].Body;
        var bodyB = _parts[child].Body;
        PhysicsJoint joint = kind == JointKind.Hinge
            ? Engine.Physics.CreateHingeJoint(bodyA, bodyB, anchor, axis, a, b)
            : Engine.Physics.CreateBallSocketJoint(bodyA, bodyB, anchor, axis, a, b, coneCentre);
        _joints.Add(joint);
        // Stores the anchor in each body's frame. Both map back to the same world point now, so
        // any distance MeasureJointSeparation finds later is drift.
        var localA = Vector3.Transform(anchor - bodyA.Position, Quaternion.Conjugate(bodyA.Rotation));
        var localB = Vector3.Transform(anchor - bodyB.Position, Quaternion.Conjugate(bodyB.Rotation));
        _anchors.Add((parent, child, localA, localB));
        JointSpecs.Add(new JointSpec(parent, child, anchor, axis, kind, a, b, coneCentre ?? axis));
    }

    /// <summary>How a joint was made, in world space at build time; lets a benchmark build the same rig on the bare solver.</summary>
    internal readonly record struct JointSpec(int Parent, int Child, Vector3 Anchor, Vector3 Axis, JointKind Kind, float A, float B, Vector3 ConeCentre);

    /// <summary>
    /// Reads the live world position on every access, so the values are rest-pose ones only while
    /// the skeleton is held there.
    /// </summary>
    private readonly struct Bones(HumanoidSkeleton skeleton)
    {
        public Vector3 this[HumanBodyBones bone] => skeleton.Bone(bone).Position;
    }
}
