/*
 * Keeps solver bodies and fixtures in step with scene transforms. Adding, removing or changing a
 * collider only queues it; the next Step attaches queued colliders to the nearest live body above
 * them, or to a static solver body of their own. Step then pushes moved transforms into the
 * solver, advances it and writes poses back. Transform version numbers tell outside moves from the
 * world's own writes, so each write must be followed by recording the new version.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Orvo.Platform.Physics2D;

/// <summary>
/// The 2D physics world of one engine, in the xy-plane. Stepped at the fixed rate with the 3D world: transforms are
/// synced in, the solver steps, dynamic poses are written back. One world unit is one metre.
/// </summary>
public sealed class Physics2DWorld
{
    private readonly List<Collider2D> _colliders = [];
    /// <summary>
    /// Colliders whose fixtures must be built at the next Sync; IsPending on the collider mirrors
    /// membership, so a collider is listed once at most.
    /// </summary>
    private readonly List<Collider2D> _pending = [];
    private readonly List<RigidBody2D> _bodies = [];
    /// <summary>
    /// Set when a body joins or leaves, since that can change which body any collider belongs to;
    /// Sync then checks them all.
    /// </summary>
    private bool _bodiesChanged;

    internal Physics2DWorld()
    {
        // Gravity is applied per body (gravity scale), so the solver's own stays zero.
        World = new World(new AVector2(0, 0));
    }

    /// <summary>The solver world, for engine-layer code that needs more than this API.</summary>
    internal World World { get; }

    /// <summary>Metres per second squared; (0, -9.81) unless changed. Each body scales it by its gravity scale.</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>Fixed steps run so far.</summary>
    public long StepCount { get; private set; }

    public int BodyCount => _bodies.Count;

    public int ColliderCount => _colliders.Count;

    /// <summary>Rotation about z of <paramref name="rotation"/>, in radians: the angle of its turned x axis in the xy-plane.</summary>
    public static float AngleOf(Quaternion rotation)
    {
        // A quarter turn about z takes (1, 0, 0) to (0, 1, 0), and Atan2(1, 0) gives pi/2. Results
        // lie between -pi and pi, so differences of two angles may need wrapping.
        var x = Vector3.Transform(Vector3.UnitX, rotation);
        return MathF.Atan2(x.Y, x.X);
    }

    internal void Step(float dt)
    {
        Sync(dt);
        World.Step(dt);
        foreach (var body in _bodies)
        {
            var solver = body.Solver!;
            // Static and sleeping bodies were not moved by the solver, so their transforms and
            // versions stay untouched here.
            if (solver.BodyType == BodyType.Static || !solver.Awake)
            {
                continue;
            }

            var transform = body.Transform;
            var z = transform.Position.Z;
            // Keeps the object's z, but replaces the whole rotation with a turn about z, so any
            // tilt about x or y is lost.
            transform.SetPositionAndRotation(new Vector3(solver.Position.X, solver.Position.Y, z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, solver.Rotation));
        }

        // A separate pass, after all poses are written: if writing one body's transform also
        // changes another's version, that change is not mistaken for an outside move.
        foreach (var body in _bodies)
        {
            body.WrittenVersion = body.Transform.Version;
        }

        StepCount++;
    }

    /// <summary>
    /// The solver body exists at once, but colliders join it only in the next Sync, through the
    /// flag set here.
    /// </summary>
    internal void AddBody(RigidBody2D body)
    {
        var t = body.Transform;
        var solver = World.CreateBody(new AVector2(t.Position.X, t.Position.Y), AngleOf(t.Rotation));
        body.ApplySettings(solver);
        body.Solver = solver;
        body.WrittenVersion = t.Version;
        _bodies.Add(body);
        _bodiesChanged = true;
    }

    internal void RemoveBody(RigidBody2D body)
    {
        if (body.Solver is not { } solver)
        {
            return;
        }

        // Clears the links by hand instead of calling Detach, which would edit body.Colliders
        // during this loop; the fixtures go with the solver body below. Queued colliders then find
        // another body or become static.
        foreach (var collider in body.Colliders)
        {
            collider.Fixtures.Clear();
            collider.Solver = null;
            collider.Body = null;
            Queue(collider);
        }

        body.Colliders.Clear();
        World.Remove(solver);
        body.Solver = null;
        _bodies.Remove(body);
        _bodiesChanged = true;
    }

    internal void AddCollider(Collider2D collider)
    {
        collider.IsRegistered = true;
        _colliders.Add(collider);
        Queue(collider);
    }

    internal void RemoveCollider(Collider2D collider)
    {
        if (!collider.IsRegistered)
        {
            return;
        }

        // Cleared before detaching, so that Queue refuses this collider from here on.
        collider.IsRegistered = false;
        Detach(collider);
        _colliders.Remove(collider);
        _pending.Remove(collider);
        collider.IsPending = false;
    }

    /// <summary>
    /// Old fixtures go immediately and new ones come at the next Sync, so several property changes
    /// between steps cost one rebuild.
    /// </summary>
    internal void MarkColliderDirty(Collider2D collider)
    {
        Detach(collider);
        Queue(collider);
    }

    private void Sync(float dt)
    {
        if (_bodiesChanged)
        {
            _bodiesChanged = false;
            foreach (var collider in _colliders)
            {
                // Only colliders whose nearest body differs, or that have no solver body yet, are
                // rebuilt; the rest keep their fixtures.
                if (FindBody(collider) != collider.Body || collider.Solver is null)
                {
                    Detach(collider);
                    Queue(collider);
                }
            }
        }

        foreach (var collider in _pending)
        {
            collider.IsPending = false;
            if (collider.IsRegistered)
            {
                Attach(collider, FindBody(collider));
            }
        }

        _pending.Clear();
        foreach (var collider in _colliders)
        {
            // Only static colliders follow their own transform here; those on a body move with
            // that body.
            if (collider.Body is null && collider.Solver is { } solver && collider.SyncedVersion != collider.Transform.Version)
            {
                var t = collider.Transform;
                solver.SetTransform(new AVector2(t.Position.X, t.Position.Y), AngleOf(t.Rotation));
                collider.SyncedVersion = t.Version;
            }
        }

        foreach (var body in _bodies)
        {
            var solver = body.Solver!;
            var t = body.Transform;
            var moved = t.Version != body.WrittenVersion;
            if (solver.BodyType == BodyType.Kinematic)
            {
                // Driven by velocity toward its transform, so it pushes what it meets.
                var target = new Vector2(t.Position.X, t.Position.Y);
                // Covers the whole gap in one step: 0.1 m at a dt of 0.02 s gives 5 m/s. dt must
                // not be zero.
                var velocity = (target - new Vector2(solver.Position.X, solver.Position.Y)) / dt;
                var turn = AngleOf(t.Rotation) - solver.Rotation;
                // Takes the short way round: from 3.0 to -3.0 radians the difference is -6.0,
                // which wraps to about 0.28.
                turn = MathF.IEEERemainder(turn, 2 * MathF.PI);
                solver.LinearVelocity = new AVector2(velocity.X, velocity.Y);
                solver.AngularVelocity = turn / dt;
            }
            else if (moved)
            {
                solver.SetTransform(new AVector2(t.Position.X, t.Position.Y), AngleOf(t.Rotation));
            }

            // With gravity -9.81, scale 2 and dt 0.02, y velocity changes by about -0.39 m/s per
            // step.
            if (solver.BodyType == BodyType.Dynamic && body.GravityScale != 0 && Gravity != Vector2.Zero)
            {
                // Gravity as a velocity change: exact for any scale and independent of force clearing.
                var dv = Gravity * (body.GravityScale * dt);
                solver.LinearVelocity += new AVector2(dv.X, dv.Y);
            }
        }
    }

    private static RigidBody2D? FindBody(Collider2D collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var components = t.Owner.Components;
            for (var i = 0; i < components.Count; i++)
            {
                // Bodies without a solver body are passed over, so the search goes on to the next
                // ancestor.
                if (components[i] is RigidBody2D { Solver: not null } body)
                {
                    return body;
                }
            }
        }

        return null;
    }

    private void Attach(Collider2D collider, RigidBody2D? body)
    {
        var t = collider.Transform;
        var scale = new Vector2(t.LossyScale.X, t.LossyScale.Y);
        collider.Body = body;
        collider.SyncedVersion = t.Version;
        Body solver;
        Func<Vector2, Vector2> place;
        if (body is null)
        {
            solver = World.CreateBody(new AVector2(t.Position.X, t.Position.Y), AngleOf(t.Rotation), BodyType.Static);
            // The static solver body already carries the collider's pose, so points stay local.
            place = static p => p;
        }
        else
        {
            solver = body.Solver!;
            var bodyAngle = AngleOf(body.Transform.Rotation);
            // World offset turned back into the body's frame: a body at (1, 0) turned 90 degrees
            // sees a collider at (1, 2) as (2, 0).
            var rel = Vector2.Transform(new Vector2(t.Position.X, t.Position.Y) - new Vector2(body.Transform.Position.X, body.Transform.Position.Y), Matrix3x2.CreateRotation(-bodyAngle));
            var rotation = Matrix3x2.CreateRotation(AngleOf(t.Rotation) - bodyAngle);
            place = p => rel + Vector2.Transform(p, rotation);
            body.Colliders.Add(collider);
        }

        collider.Solver = solver;
        collider.CreateFixtures(solver, place, scale);
    }

    private void Detach(Collider2D collider)
    {
        if (collider.Solver is not { } solver)
        {
            return;
        }

        if (collider.Body is { } body)
        {
            foreach (var fixture in collider.Fixtures)
            {
                solver.Remove(fixture);
            }

            body.Colliders.Remove(collider);
        }
        else
        {
            // A static collider has its solver body to itself, so removing that body takes the
            // fixtures along.
            World.Remove(solver);
        }

        collider.Fixtures.Clear();
        collider.Solver = null;
        collider.Body = null;
    }

    private void Queue(Collider2D collider)
    {
        if (!collider.IsPending && collider.IsRegistered)
        {
            collider.IsPending = true;
            _pending.Add(collider);
        }
    }
}
