using System.Numerics;
using Orvo.Platform.Scenes;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Orvo.Platform.Physics2D;

/// <summary>
/// Base of the 2D colliders, in the xy-plane of the object (z is ignored). A collider with a
/// <see cref="RigidBody2D"/> on its object or an ancestor is part of that body; without one it is static and
/// follows its transform. Mass is area x <see cref="Density"/>. In the world while enabled on an active object.
/// </summary>
public abstract class Collider2D : Component
{
    private float _density = 1f;
    private float _friction = 0.4f;
    private float _bounciness;
    private bool _isTrigger;
    private Vector2 _offset;

    /// <summary>Kilograms per square metre, more than 0.</summary>
    public float Density
    {
        get => _density;
        set
        {
            _density = float.IsFinite(value) && value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"{GetType().Name}.Density must be above 0");
            MarkDirty();
        }
    }

    public float Friction
    {
        get => _friction;
        set
        {
            _friction = value;
            MarkDirty();
        }
    }

    /// <summary>0 (no bounce) to 1.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = value;
            MarkDirty();
        }
    }

    /// <summary>A trigger pushes nothing. (2D overlap callbacks are not reported.)</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            MarkDirty();
        }
    }

    /// <summary>Shift of the shape in the object's local xy-plane.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            MarkDirty();
        }
    }

    /// <summary>The live body this collider belongs to, or null for static geometry.</summary>
    public RigidBody2D? AttachedRigidBody => Body;

    internal RigidBody2D? Body { get; set; }

    internal AetherBody? Solver { get; set; }

    internal List<AetherFixture> Fixtures { get; } = [];

    internal bool IsRegistered { get; set; }

    internal bool IsPending { get; set; }

    internal int SyncedVersion { get; set; } = -1;

    /// <summary>The name used in error messages, also before the collider is on an object.</summary>
    internal string Describe() => Owner is null ? GetType().Name : $"{GetType().Name} on '{Owner.Name}'";

    /// <summary>Adds this collider's fixtures to <paramref name="body"/>; <paramref name="place"/> maps scaled local points to body space.</summary>
    internal abstract void CreateFixtures(AetherBody body, Func<Vector2, Vector2> place, Vector2 scale);

    protected override void OnEnabled() => Engine.Physics2D.AddCollider(this);

    protected override void OnDisabled() => Engine.Physics2D.RemoveCollider(this);

    protected void MarkDirty()
    {
        if (IsRegistered)
        {
            Engine.Physics2D.MarkColliderDirty(this);
        }
    }

    protected void Configure(AetherFixture fixture)
    {
        fixture.Friction = _friction;
        fixture.Restitution = _bounciness;
        fixture.IsSensor = _isTrigger;
        fixture.Tag = this;
        Fixtures.Add(fixture);
    }
}
