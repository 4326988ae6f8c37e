/*
 * Builds a headless scene holding a humanoid that full-body IK pulls towards six anchors, for
 * benchmarks to drive. The constructor's scene callback creates the floor, character and anchors
 * and fills the properties, then ten frames run before the caller gets the rig. Call MoveAnchors
 * before each measured frame; it offsets the anchors from rest positions captured during the
 * build. Disposing the rig disposes the harness it owns.
 */
using System.Numerics;
using Orvo.Platform.Animation;
using Orvo.Platform.Hosting;
using Orvo.Platform.Physics;
using Orvo.Platform.Scenes;

namespace Orvo.Bench;

/// <summary>The standard rig with animator, full-body IK on six anchors and, optionally, an active ragdoll over a floor.</summary>
internal sealed class AnimationRig : IDisposable
{
    /// <summary>
    /// World positions in the same index order as Anchors: right hand, left hand, right foot, left
    /// foot, hips, head.
    /// </summary>
    private readonly Vector3[] _rest = new Vector3[6];
    private int _frame;

    public AnimationRig(bool withRagdoll)
    {
        // The callback assigns Animator, Solver, Anchors and possibly Ragdoll, so these hold their
        // placeholders until it has run.
        Game = new HeadlessHarness(new CodeSceneSource().Add("S", scene =>
        {
            var floor = scene.CreateObject("floor");
            floor.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
            var root = HumanoidRigBuilder.Build(scene);
            Animator = root.AddComponent<Animator>();
            Solver = root.AddComponent<FullBodyIK>();
            var anchors = new Transform[6];
            // This order must match the target assignments below and the fixed indices in
            // MoveAnchors.
            HumanBodyBones[] bones = [HumanBodyBones.RightHand, HumanBodyBones.LeftHand, HumanBodyBones.RightFoot, HumanBodyBones.LeftFoot, HumanBodyBones.Hips, HumanBodyBones.Head];
            for (var i = 0; i < 6; i++)
            {
                anchors[i] = scene.CreateObject($"anchor {i}").Transform;
                _rest[i] = HumanoidRigBuilder.RestPosition(bones[i]);
                anchors[i].Position = _rest[i];
            }

            Solver.RightHandTarget = anchors[0];
            Solver.LeftHandTarget = anchors[1];
            Solver.RightFootTarget = anchors[2];
            Solver.LeftFootTarget = anchors[3];
            Solver.PelvisTarget = anchors[4];
            Solver.HeadTarget = anchors[5];
            Anchors = anchors;
            // Without this component Ragdoll stays null, so only callers that passed true may use
            // it.
            if (withRagdoll)
            {
                Ragdoll = root.AddComponent<ActiveRagdoll>();
            }
        })).Start("S");
        Game.Step(10);
    }

    public HeadlessHarness Game { get; }

    public Animator Animator { get; private set; } = null!;

    public FullBodyIK Solver { get; private set; } = null!;

    public ActiveRagdoll? Ragdoll { get; private set; }

    public Transform[] Anchors { get; private set; } = [];

    /// <summary>Moves the anchors along a slow loop, the right hand far enough to pull the body.</summary>
    public void MoveAnchors()
    {
        // Time advances by 1/60 s per call, not by the clock, so every run repeats the same
        // motion.
        var t = _frame++ * (1f / 60f);
        var wobble = new Vector3(MathF.Sin(t), MathF.Cos(t * 0.7f), MathF.Sin(t * 1.3f));
        Anchors[0].Position = _rest[0] + new Vector3(-0.3f, -0.2f, -0.3f) + wobble * 0.25f;
        Anchors[1].Position = _rest[1] + new Vector3(-0.2f, -0.5f, -0.2f) + wobble * 0.1f;
        // The factor runs from 0 to 1 as the sine goes from -1 to 1, so the left foot rises at
        // most 0.3 and never sinks below rest. Anchors 2 and 4 stay put.
        Anchors[3].Position = _rest[3] + new Vector3(0.1f, 0.3f, -0.2f) * (0.5f + 0.5f * wobble.X);
        Anchors[5].Position = _rest[5] + new Vector3(-0.08f, -0.05f, -0.05f) * wobble.Y;
    }

    public void Dispose() => Game.Dispose();
}
