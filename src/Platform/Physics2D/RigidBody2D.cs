using System.Numerics;
using Orvo.Platform.Scenes;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Orvo.Platform.Physics2D;

/// <summary>
/// Puts an object under 2D physics in the xy-plane (x, y and the rotation about z; the transform's z is kept).
/// The colliders on the object and its children form the body; its mass is their area x density. A dynamic body
/// writes its pose back after each fixed step and is teleported when game code moves its transform; a kinematic
/// body follows its transform by velocity. Units: metres, kilograms, seconds, radians (counter-clockwise).
/// </summary>
public sealed class RigidBody2D : Component
{
    private RigidBodyType2D _bodyType;
    private float _gravityScale = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _freezeRotation;
    private Vector2 _velocity;
    private float _angularVelocity;

    public RigidBodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            _bodyType = value;
            if (Solver is { } solver)
            {
                solver.BodyType = ToAether(value);
                solver.Awake = true;
            }
        }
    }

    /// <summary>Multiplies the world's gravity for this body; 0 floats.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set => _gravityScale = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "RigidBody2D.GravityScale must be finite");
    }

    /// <summary>Kilograms: the colliders' area x density (0 for kinematic and static bodies).</summary>
    public float Mass => Solver?.Mass ?? 0;

    public Vector2 Velocity
    {
        get => Solver is { } s ? new Vector2(s.LinearVelocity.X, s.LinearVelocity.Y) : _velocity;
        set
        {
            _velocity = value;
            Solver?.LinearVelocity = new AVector2(value.X, value.Y);
        }
    }

    /// <summary>Radians per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Solver?.AngularVelocity ?? _angularVelocity;
        set
        {
            _angularVelocity = value;
            Solver?.AngularVelocity = value;
        }
    }

    /// <summary>Linear slowing per second.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "RigidBody2D.Drag must be 0 or more");
            Solver?.LinearDamping = value;
        }
    }

    /// <summary>Angular slowing per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "RigidBody2D.AngularDrag must be 0 or more");
            Solver?.AngularDamping = value;
        }
    }

    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            Solver?.FixedRotation = value;
        }
    }

    /// <summary>World position of the object origin as last simulated.</summary>
    public Vector2 Position => Solver is { } s ? new Vector2(s.Position.X, s.Position.Y) : new Vector2(Transform.Position.X, Transform.Position.Y);

    /// <summary>Rotation about z in radians as last simulated.</summary>
    public float Rotation => Solver?.Rotation ?? Physics2DWorld.AngleOf(Transform.Rotation);

    public Vector2 WorldCenterOfMass => Solver is { } s ? new Vector2(s.WorldCenter.X, s.WorldCenter.Y) : Position;

    public bool IsSleeping => Solver is { } s && !s.Awake;

    internal AetherBody? Solver { get; set; }

    internal int WrittenVersion { get; set; } = -1;

    internal List<Collider2D> Colliders { get; } = [];

    /// <summary>Newtons for the next step, through the centre of mass.</summary>
    public void AddForce(Vector2 force) => Solver?.ApplyForce(new AVector2(force.X, force.Y));

    /// <summary>Newton-seconds, applied at once.</summary>
    public void AddImpulse(Vector2 impulse) => Solver?.ApplyLinearImpulse(new AVector2(impulse.X, impulse.Y));

    /// <summary>Newton-metres for the next step, counter-clockwise.</summary>
    public void AddTorque(float torque) => Solver?.ApplyTorque(torque);

    internal void ApplySettings(AetherBody solver)
    {
        solver.BodyType = ToAether(_bodyType);
        solver.IgnoreGravity = true;
        solver.LinearDamping = _drag;
        solver.AngularDamping = _angularDrag;
        solver.FixedRotation = _freezeRotation;
        solver.LinearVelocity = new AVector2(_velocity.X, _velocity.Y);
        solver.AngularVelocity = _angularVelocity;
        solver.Tag = this;
    }

    protected override void OnEnabled() => Engine.Physics2D.AddBody(this);

    protected override void OnDisabled()
    {
        if (Solver is { } solver)
        {
            _velocity = new Vector2(solver.LinearVelocity.X, solver.LinearVelocity.Y);
            _angularVelocity = solver.AngularVelocity;
        }

        Engine.Physics2D.RemoveBody(this);
    }

    private static nkast.Aether.Physics2D.Dynamics.BodyType ToAether(RigidBodyType2D type) => type switch
    {
        RigidBodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidBodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };
}
