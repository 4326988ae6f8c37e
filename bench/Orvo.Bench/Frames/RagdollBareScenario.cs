/*
 * Replays another scenario's recorded ragdoll poses on a plain Jitter2 world, to time the solver
 * step without the engine's physics layer. Setup reads the source's live ragdoll, so the source
 * must be set up first and must not yet be disposed. It copies each part to one body, with bodies,
 * centres and recorded targets all sharing the order of the ragdoll's parts. Each Frame turns the
 * next recorded target into linear and angular velocities that would reach it within one step,
 * then steps the world.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Orvo.Platform.Animation;

using SolverBody = Jitter2.Dynamics.RigidBody;

namespace Orvo.Bench.Frames;

/// <summary>
/// The peer of <see cref="RagdollLayerScenario"/> on a bare solver world: the same capsules, masses, switched-off
/// joints, collision mode and floor, the same solver settings, kept awake, and each step driven by velocity onto the
/// same recorded moving pose, the way the engine's ragdoll drives its bodies.
/// </summary>
public sealed class RagdollBareScenario(RagdollLayerScenario source) : FrameScenario
{
    private World _bare = null!;
    private SolverBody[] _bodies = [];
    /// <summary>
    /// Each part's centre of mass in its own space. Targets give the part's origin while solver
    /// bodies are positioned at the mass centre, so Frame rotates this offset and adds it.
    /// </summary>
    private Vector3[] _centers = [];
    private int _frame;

    public override string Name => "ragdoll step, bare solver (same moving pose, awake)";

    public override void Setup()
    {
        var ragdoll = source.Rig.Ragdoll!;
        _bare = new World { SolveMode = SolveMode.Deterministic, SubstepCount = 2, AllowDeactivation = false };
        _bare.BroadPhaseFilter = new PartsDoNotCollide();
        var floor = _bare.CreateRigidBody();
        // The box is 1 high and centred at -0.5, which puts its top face at y = 0.
        floor.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddShape(new BoxShape(20f, 1f, 20f));
        floor.MotionType = MotionType.Static;
        _bodies = new SolverBody[ragdoll.Parts.Count];
        _centers = new Vector3[ragdoll.Parts.Count];
        for (var i = 0; i < ragdoll.Parts.Count; i++)
        {
            var part = ragdoll.Parts[i];
            var body = _bare.CreateRigidBody();
            body.Position = part.Body.WorldCenterOfMass;
            body.Orientation = part.Body.Rotation;
            var radius = part.Collider.Radius;
            // The solver's capsule takes the length between the cap centres, not the full height:
            // radius 0.1 and height 0.5 give 0.3. A part no taller than its two caps would give
            // zero or less, so the length is held to at least 0.01.
            body.AddShape(new CapsuleShape(radius, MathF.Max(0.01f, part.Collider.Height - (2f * radius))));
            // Comes after AddShape, which derives a mass from the shape and would otherwise
            // replace this one.
            body.SetMassInertia(part.Body.Mass);
            body.AffectedByGravity = false;

            // A continuous part is the solver's continuous body here (swept every step; our layer sweeps it only when fast).
            body.EnableCcd = part.Body.CollisionDetection != Orvo.Platform.Physics.CollisionDetectionMode.Discrete;
            // The tag is what PartsDoNotCollide looks for; the floor has none, so contacts between
            // parts and floor remain.
            body.Tag = part;
            _bodies[i] = body;
            _centers[i] = part.Body.CenterOfMass;
        }

        foreach (var joint in ragdoll.JointSpecs)
        {
            var a = _bodies[joint.Parent];
            var b = _bodies[joint.Child];
            if (joint.Kind == ActiveRagdoll.JointKind.Hinge)
            {
                new HingeJoint(_bare, a, b, joint.Anchor, joint.Axis, AngularLimit.FromDegree(joint.A, joint.B)).Disable();
                continue;
            }

            // Alive, the engine's ragdoll keeps its joints switched off; so does the peer.
            var socket = _bare.CreateConstraint<BallSocket>(a, b);
            socket.Initialize(joint.Anchor);
            var cone = _bare.CreateConstraint<ConeLimit>(a, b);
            cone.Initialize(joint.ConeCentre, joint.Axis, AngularLimit.FromDegree(0, joint.A));
            var twist = _bare.CreateConstraint<TwistAngle>(a, b);
            twist.Initialize(joint.Axis, joint.Axis, AngularLimit.FromDegree(-joint.B, joint.B));
            socket.IsEnabled = cone.IsEnabled = twist.IsEnabled = false;
        }
    }

    public override void Frame()
    {
        const float dt = RagdollLayerScenario.Dt;
        // Wraps to the first recorded pose after the last, so any number of frames can run.
        var targets = source.Recording[_frame++ % source.Recording.Length];
        for (var i = 0; i < _bodies.Length; i++)
        {
            var body = _bodies[i];
            var t = targets[i];
            // The recorded pose is carried one step ahead along its own velocity, and the rotation
            // below likewise.
            var target = t.Position + (t.Velocity * dt);
            var spin = t.AngularVelocity * dt;
            // Below about 1e-6 radians the spin has no usable axis, and normalizing a zero vector
            // would give NaN, so the recorded rotation is used as it is.
            var rotation = spin.LengthSquared() > 1e-12f
                ? Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(spin), spin.Length()) * t.Rotation)
                : t.Rotation;
            // Distance still to go divided by the step time. It is measured from where the body is
            // now, so an error left by one step is corrected in the next.
            body.Velocity = (target + Vector3.Transform(_centers[i], rotation) - (Vector3)body.Position) / dt;
            body.AngularVelocity = RotationVector(rotation * Quaternion.Conjugate(body.Orientation)) / dt;
        }

        _bare.Step(dt, multiThread: false);
    }

    public override void Dispose()
    {
        _bare?.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Turns a rotation into its axis scaled by its angle in radians. A turn of 10 degrees about Y
    /// has W 0.9962 and Y 0.0872, which gives an angle of 0.1745 and the vector (0, 0.1745, 0).
    /// </summary>
    private static Vector3 RotationVector(Quaternion delta)
    {
        // A quaternion and its negative are the same rotation; the one with positive W takes the
        // short way round, so 350 degrees becomes 10 degrees the other way.
        if (delta.W < 0)
        {
            delta = -delta;
        }

        var sinHalf = MathF.Sqrt((delta.X * delta.X) + (delta.Y * delta.Y) + (delta.Z * delta.Z));
        if (sinHalf < 1e-7f)
        {
            return Vector3.Zero;
        }

        var angle = 2 * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) * (angle / sinHalf);
    }

    private sealed class PartsDoNotCollide : Jitter2.Collision.IBroadPhaseFilter
    {
        /// <summary>
        /// False drops the pair before any contact is computed, and that happens only when both
        /// shapes belong to ragdoll parts.
        /// </summary>
        public bool Filter(Jitter2.Collision.IDynamicTreeProxy proxyA, Jitter2.Collision.IDynamicTreeProxy proxyB) =>
            !(proxyA is RigidBodyShape a && proxyB is RigidBodyShape b && a.RigidBody.Tag is RagdollPart && b.RigidBody.Tag is RagdollPart);
    }
}
