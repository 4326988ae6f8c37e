/*
 * Compares the engine's ragdoll with a plain Jitter2 world holding equivalent bodies, to show what
 * the engine adds. Setup creates the rig first, then copies its parts and joints into the bare
 * world, so both start from the same pose. Two benchmarks advance the rig, one by a whole frame
 * and one by the physics step alone. The baseline steers the bare bodies to fixed targets and
 * steps their world.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Orvo.Platform.Animation;

namespace Orvo.Bench;

/// <summary>
/// A posed character with its ragdoll alive: one whole engine frame (physics step, animator, full-body IK, ragdoll
/// drive) and the physics step alone, against the same 14 capsules and joints on a bare solver world driven the
/// same way.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RagdollBenchmarks
{
    private AnimationRig _rig = null!;
    private World _bare = null!;
    /// <summary>
    /// Same order as the ragdoll's Parts, because joint specs refer to parts by index; _bareTargets
    /// runs parallel to it.
    /// </summary>
    private RigidBody[] _bareBodies = [];
    private Vector3[] _bareTargets = [];

    [GlobalSetup]
    public void Setup()
    {
        _rig = new AnimationRig(withRagdoll: true);
        BuildBareWorld(_rig.Ragdoll!);
    }

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [Benchmark]
    public void EngineFrameWithRagdollAlive()
    {
        _rig.MoveAnchors();
        _rig.Game.Step();
    }

    /// <summary>
    /// The anchors do not move here, so no animation or IK cost is included.
    /// </summary>
    [Benchmark]
    public void PhysicsStepOfTheRagdoll() => _rig.Game.Engine.Physics.Step(1f / 60f);

    [Benchmark(Baseline = true)]
    public void BareSolverStepSameBodies()
    {
        const float dt = 1f / 60f;
        for (var i = 0; i < _bareBodies.Length; i++)
        {
            var body = _bareBodies[i];
            // The velocity that covers the remaining distance in one step: 0.01 off target gives
            // 0.6 per second.
            body.Velocity = (_bareTargets[i] - (Vector3)body.Position) / dt;
            // Clears any spin left from the previous step, so bodies are not turned by it.
            body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
        }

        // Single-threaded, so the baseline does not depend on the number of cores.
        _bare.Step(dt, multiThread: false);
    }

    private void BuildBareWorld(ActiveRagdoll ragdoll)
    {
        // Deterministic solving keeps the work repeatable from run to run.
        _bare = new World { SolveMode = SolveMode.Deterministic, SubstepCount = 2 };
        _bare.BroadPhaseFilter = new PartsDoNotCollide();
        var floor = _bare.CreateRigidBody();
        floor.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddShape(new BoxShape(20f, 1f, 20f));
        floor.MotionType = MotionType.Static;
        _bareBodies = new RigidBody[ragdoll.Parts.Count];
        _bareTargets = new Vector3[ragdoll.Parts.Count];
        for (var i = 0; i < ragdoll.Parts.Count; i++)
        {
            var part = ragdoll.Parts[i];
            var body = _bare.CreateRigidBody();
            body.Position = part.Body.Position;
            body.Orientation = part.Body.Rotation;
            var radius = part.Collider.Radius;
            // Jitter's capsule takes the length between the caps, while the collider's height
            // includes them: height 1 and radius 0.1 give 0.8. The lower bound keeps the length
            // positive when the caps alone fill the height.
            body.AddShape(new CapsuleShape(radius, MathF.Max(0.01f, part.Collider.Height - 2f * radius)));
            body.SetMassInertia(part.Body.Mass);
            // The bodies are driven by velocity each step, so gravity would only pull them off
            // target.
            body.AffectedByGravity = false;
            // The tag is how the collision filter recognises a ragdoll part; the floor has none.
            body.Tag = part;
            _bareBodies[i] = body;
            // Captured once, so the bare bodies hold the pose the rig had when this ran.
            _bareTargets[i] = part.Body.Position;
        }

        foreach (var joint in ragdoll.JointSpecs)
        {
            var a = _bareBodies[joint.Parent];
            var b = _bareBodies[joint.Child];
            if (joint.Kind == ActiveRagdoll.JointKind.Hinge)
            {
                // For a hinge, A and B are the lower and upper limits in degrees. It is created
                // and then disabled, like the joints below.
                new HingeJoint(_bare, a, b, joint.Anchor, joint.Axis, AngularLimit.FromDegree(joint.A, joint.B)).Disable();
                continue;
            }

            // Alive, the engine's ragdoll keeps its joints switched off; so does the peer.
            var socket = _bare.CreateConstraint<BallSocket>(a, b);
            socket.Initialize(joint.Anchor);
            var cone = _bare.CreateConstraint<ConeLimit>(a, b);
            // For other joints, A is the widest swing from the axis and B the twist allowed either
            // way: B = 30 permits -30 to 30 degrees.
            cone.Initialize(joint.Axis, AngularLimit.FromDegree(0, joint.A));
            var twist = _bare.CreateConstraint<TwistAngle>(a, b);
            twist.Initialize(joint.Axis, joint.Axis, AngularLimit.FromDegree(-joint.B, joint.B));
            socket.IsEnabled = cone.IsEnabled = twist.IsEnabled = false;
        }
    }

    private sealed class PartsDoNotCollide : Jitter2.Collision.IBroadPhaseFilter
    {
        /// <summary>
        /// Returning false drops a pair. That happens only when both shapes belong to ragdoll
        /// parts, so parts still collide with the floor.
        /// </summary>
        public bool Filter(Jitter2.Collision.IDynamicTreeProxy proxyA, Jitter2.Collision.IDynamicTreeProxy proxyB) =>
            !(proxyA is RigidBodyShape a && proxyB is RigidBodyShape b && a.RigidBody.Tag is RagdollPart && b.RigidBody.Tag is RagdollPart);
    }
}
