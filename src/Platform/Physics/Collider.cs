using System.Numerics;
using Orvo.Platform.Scenes;
using SolverBody = Jitter2.Dynamics.RigidBody;

namespace Orvo.Platform.Physics;

/// <summary>
/// Base of every 3D collider. A collider with a <see cref="RigidBody"/> on its object or an ancestor is part of that
/// body (all such colliders form one compound body); without one it is static geometry that follows its transform.
/// A trigger reports overlaps (<see cref="Component.OnTriggerEnter"/>/<see cref="Component.OnTriggerExit"/>) and
/// never pushes anything. The collider is in the world while it is enabled on an active object.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private PhysicsMaterial? _material;

    /// <summary>A trigger reports overlaps instead of colliding.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                MarkShapeDirty();
            }
        }
    }

    /// <summary>Friction and bounciness; null uses the solver's defaults.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            MarkShapeDirty();
        }
    }

    /// <summary>The live rigid body this collider belongs to, or null for static geometry (or while not in the world).</summary>
    public RigidBody? AttachedRigidBody => Body;

    /// <summary>Stable per-world number; orders trigger reports.</summary>
    internal long Id { get; set; }

    internal bool IsRegistered { get; set; }

    internal bool IsPending { get; set; }

    internal RigidBody? Body { get; set; }

    /// <summary>The solver body holding this collider's shapes: its body's, or its own static one.</summary>
    internal SolverBody? Solver { get; set; }

    internal bool OwnsSolver => Solver is not null && Body is null;

    internal List<Jitter2.Collision.Shapes.RigidBodyShape> Shapes { get; } = [];

    /// <summary>Shapes taken off the world that the next build may place again instead of making new ones.</summary>
    internal List<ColliderShape> SpareShapes { get; } = [];

    /// <summary>True when the collider builds its parts on the same inner shapes each time, so its shapes are worth keeping.</summary>
    internal virtual bool ReusesShapes => false;

    internal int SyncedVersion { get; set; } = -1;

    internal Vector3 SyncedScale { get; set; }

    /// <summary>True when the collider wants a triangle mesh (only honoured for static geometry).</summary>
    internal virtual bool WantsTriangleMesh => false;

    /// <summary>Appends the convex pieces of this collider for the given world scale.</summary>
    internal abstract void BuildParts(Vector3 scale, List<ShapePart> parts);

    /// <summary>Builds a triangle mesh for static geometry; only called when <see cref="WantsTriangleMesh"/> is true.</summary>
    internal virtual Jitter2.Collision.Shapes.TriangleMesh? BuildTriangleMesh(Vector3 scale) => null;

    protected override void OnEnabled() => Engine.Physics.AddCollider(this);

    protected override void OnDisabled() => Engine.Physics.RemoveCollider(this);

    /// <summary>A destroyed collider can never come back, so the pairs it was told to ignore go with it.</summary>
    protected override void OnDestroyed() => Engine.Physics.ForgetIgnoredPairs(this);

    /// <summary>Rebuilds the solver shapes before the next step or query.</summary>
    protected void MarkShapeDirty()
    {
        if (IsRegistered)
        {
            Engine.Physics.MarkColliderDirty(this);
        }
    }

    /// <summary>Refuses negative or non-finite sizes with a message naming the field.</summary>
    protected static float CheckSize(float value, string field)
    {
        if (!float.IsFinite(value) || value < 0)
        {
            throw new ArgumentOutOfRangeException(field, value, $"{field} must be a finite size of 0 or more");
        }

        return value;
    }

    /// <summary>Sizes below this become this, so flat pieces keep a usable mass and inertia.</summary>
    protected const float MinimumSize = 1e-4f;
}
