using System.Numerics;
using Jitter2.Dynamics;
using Orvo.Platform.Scenes;
using SolverBody = Jitter2.Dynamics.RigidBody;

namespace Orvo.Platform.Physics;

/// <summary>
/// Puts an object under physics. The colliders on the object and its children form one compound body whose centre
/// of mass is kept right as colliders come and go. A dynamic body writes its pose back to the transform after each
/// fixed step; moving the transform from game code teleports it at the next step. A kinematic body follows its
/// transform (or <see cref="MovePosition"/>/<see cref="MoveRotation"/>) by velocity, so it pushes what it meets.
/// The body is in the world while this component is enabled on an active object; values set before that are kept.
/// Units: kilograms, metres, seconds, radians.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private RigidBodyConstraints _constraints;
    private CollisionDetectionMode _collisionDetection;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Kilograms, more than 0. Independent of collider sizes; inertia follows the colliders' shapes.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "RigidBody.Mass must be a finite number of kilograms above 0");
            }

            _mass = value;
            MassDirty = true;
        }
    }

    /// <summary>A kinematic body is moved by its transform, not by forces; switching back to dynamic lets it fall.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            if (Solver is { } solver)
            {
                solver.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                MassDirty = true;
                solver.SetActivationState(true);
            }
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            Solver?.AffectedByGravity = value;
        }
    }

    /// <summary>Metres per second. A kinematic body's velocity is recomputed each step from where it must go.</summary>
    public Vector3 Velocity
    {
        get => Solver is { } solver ? solver.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (Solver is { } solver)
            {
                solver.Velocity = value;
                ResweepIfContinuous(solver);
            }
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Solver is { } solver ? solver.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Solver is { } solver)
            {
                solver.AngularVelocity = value;
                ResweepIfContinuous(solver);
            }
        }
    }

    /// <summary>Linear slowing per second (0 = none; the solver keeps a tiny damping of its own).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = CheckDrag(value, "RigidBody.Drag");
    }

    /// <summary>Angular slowing per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = CheckDrag(value, "RigidBody.AngularDrag");
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidBodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            Solver?.AllowedMotion = ToMotionAxes(value);
        }
    }

    /// <summary>
    /// Discrete tests overlaps once per step. Every other mode also sweeps the body through the step, on the steps
    /// where it moves far for its thickness (more than half the radius of a ball that fits inside its thinnest
    /// collider): slower than that, the step's overlap test already sees every contact, so a resting or slow
    /// compound body of a thousand pieces costs what a discrete one does.
    /// </summary>
    public CollisionDetectionMode CollisionDetection
    {
        get => _collisionDetection;
        set => _collisionDetection = value;
    }

    /// <summary>True when the last step swept the body (it moved far for its thickness in continuous mode).</summary>
    public bool WasSwept { get; internal set; }

    /// <summary>Centre of mass in the object's local frame (metres, unscaled), from the colliders' shapes.</summary>
    public Vector3 CenterOfMass => CenterOfMassLocal;

    /// <summary>Centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Solver is { } solver ? solver.Position : Transform.Position;

    /// <summary>World position of the object origin as last simulated.</summary>
    public Vector3 Position => Solver is { } solver ? (Vector3)solver.Position - Vector3.Transform(CenterOfMassLocal, (Quaternion)solver.Orientation) : Transform.Position;

    /// <summary>World rotation as last simulated.</summary>
    public Quaternion Rotation => Solver is { } solver ? solver.Orientation : Transform.Rotation;

    /// <summary>True while the solver has put the body to sleep (it wakes when touched or pushed).</summary>
    public bool IsSleeping => Solver is { } solver && !solver.IsActive;

    internal SolverBody? Solver { get; set; }

    internal List<ColliderShape> Shapes { get; } = [];

    internal Vector3 CenterOfMassLocal { get; set; }

    internal bool MassDirty { get; set; }

    /// <summary>Metres: the radius of a ball that fits inside the body's thinnest solid collider.</summary>
    internal float Thickness { get; set; } = float.PositiveInfinity;

    /// <summary>Metres from the centre of mass to the farthest point of any solid collider that turning moves (at most).</summary>
    internal float Reach { get; set; }

    internal int WrittenVersion { get; set; } = -1;

    internal int Depth { get; set; }

    internal long Order { get; set; }

    internal bool HasTargetPosition { get; set; }

    internal Vector3 TargetPosition { get; set; }

    internal bool HasTargetRotation { get; set; }

    internal Quaternion TargetRotation { get; set; }

    internal List<PhysicsJoint> Joints { get; } = [];

    /// <summary>Adds a force in newtons for the next step, through the centre of mass.</summary>
    public void AddForce(Vector3 force)
    {
        if (Solver is { } solver)
        {
            var f = (Jitter2.LinearMath.JVector)force;
            solver.AddForce(f);
        }
    }

    /// <summary>Adds a force in newtons for the next step at a world point (which also turns the body).</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        if (Solver is { } solver)
        {
            var f = (Jitter2.LinearMath.JVector)force;
            var p = (Jitter2.LinearMath.JVector)worldPoint;
            solver.AddForce(f, p);
        }
    }

    /// <summary>Changes the velocity at once by <paramref name="impulse"/> / mass (newton-seconds).</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (Solver is { } solver && !_isKinematic)
        {
            var i = (Jitter2.LinearMath.JVector)impulse;
            solver.ApplyImpulse(i);
        }
    }

    /// <summary>An impulse (newton-seconds) at a world point.</summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint)
    {
        if (Solver is { } solver && !_isKinematic)
        {
            var i = (Jitter2.LinearMath.JVector)impulse;
            var p = (Jitter2.LinearMath.JVector)worldPoint;
            solver.ApplyImpulse(i, p);
        }
    }

    /// <summary>Adds a torque in newton-metres (world axes) for the next step.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (Solver is { } solver)
        {
            solver.Torque += torque;
            solver.SetActivationState(true);
        }
    }

    /// <summary>
    /// Kinematic: moves the object origin to <paramref name="position"/> during the next step, by velocity.
    /// Dynamic: teleports the body there before the next step, keeping its velocity.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        TargetPosition = position;
        HasTargetPosition = true;
    }

    /// <summary>Like <see cref="MovePosition"/>, for the rotation.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        TargetRotation = Quaternion.Normalize(rotation);
        HasTargetRotation = true;
    }

    /// <summary>Puts the body to sleep until something touches it.</summary>
    public void Sleep() => Solver?.SetActivationState(false);

    public void WakeUp() => Solver?.SetActivationState(true);

    internal void ApplySettings(SolverBody solver)
    {
        solver.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        solver.AffectedByGravity = _useGravity;
        solver.AllowedMotion = ToMotionAxes(_constraints);
        solver.EnableCcd = false;
        if (!_isKinematic)
        {
            solver.Velocity = _velocity;
            solver.AngularVelocity = _angularVelocity;
        }
    }

    /// <summary>A new velocity may make the body fast for its size in this very step (a drive sets it just before the solve).</summary>
    private void ResweepIfContinuous(SolverBody solver)
    {
        if (_collisionDetection != CollisionDetectionMode.Discrete)
        {
            Engine.Physics.ChooseSweep(this, solver, Engine.Clock.FixedDeltaTime);
        }
    }

    /// <summary>Per-step damping factors from per-second drag, never below the solver's own small default.</summary>
    internal (float Linear, float Angular) DampingFor(float dt) =>
        (MathF.Max(0.002f, _drag * dt / (1 + (_drag * dt))), MathF.Max(0.005f, _angularDrag * dt / (1 + (_angularDrag * dt))));

    protected override void OnEnabled() => Engine.Physics.AddBody(this);

    protected override void OnDisabled()
    {
        if (Solver is { } solver)
        {
            _velocity = solver.Velocity;
            _angularVelocity = solver.AngularVelocity;
        }

        Engine.Physics.RemoveBody(this);
    }

    private static MotionAxes ToMotionAxes(RigidBodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidBodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }

        if ((c & RigidBodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }

        if ((c & RigidBodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }

        if ((c & RigidBodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }

        if ((c & RigidBodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }

        if ((c & RigidBodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }

        return axes;
    }

    private static float CheckDrag(float value, string field) =>
        float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(field, value, $"{field} must be a finite number of 0 or more");
}
