/*
 * Mirrors enabled colliders and rigid bodies into a Jitter2 world and steps it. Adding or changing
 * a collider only queues it; its shapes are built in SyncStructure at the start of the next Step,
 * on the nearest body above it or on a static solver body of its own. Step then pushes poses in,
 * solves, writes poses back and updates triggers, and each stage relies on the one before. A
 * moving body's solver position is its centre of mass while its transform is the object origin, so
 * code crossing between the two must apply CenterOfMassLocal.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Orvo.Platform.Diagnostics;
using SolverBody = Jitter2.Dynamics.RigidBody;

namespace Orvo.Platform.Physics;

/// <summary>
/// The 3D physics world of one engine: rigid bodies, colliders, triggers, layers, joints and raycasts. The engine
/// steps it at the fixed rate (<see cref="Time.Clock.FixedDeltaTime"/>): transforms are synced in, the solver runs
/// single-threaded in its deterministic mode, dynamic poses are written back, then trigger contacts are reported.
/// The same scene built the same way and stepped the same way gives the same results.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Log _log;
    private readonly List<Collider> _colliders = [];
    /// <summary>
    /// Colliders waiting for Attach. IsPending mirrors membership, so a collider is listed at most
    /// once.
    /// </summary>
    private readonly List<Collider> _pendingColliders = [];
    private readonly List<RigidBody> _bodies = [];
    /// <summary>
    /// Scratch list for BuildConvexShapes, emptied before and after each use.
    /// </summary>
    private readonly List<ShapePart> _parts = [];
    /// <summary>
    /// Bit b of entry a is set when layers a and b ignore each other. Both directions are written
    /// together, so a reader needs to look at one entry only.
    /// </summary>
    private readonly uint[] _ignoredLayers = new uint[32];
    /// <summary>
    /// Collider ids with the smaller first, so a pair has one key whichever way round it is asked
    /// for.
    /// </summary>
    private readonly HashSet<(long, long)> _ignoredColliderPairs = [];
    /// <summary>
    /// Keyed by solver body ids, smaller first; IsIgnored only asks whether the key is present.
    /// </summary>
    private readonly Dictionary<(ulong, ulong), int> _jointedBodyPairs = [];
    /// <summary>
    /// Starts at 1 because an id of 0 marks a collider that has not been given one.
    /// </summary>
    private long _nextColliderId = 1;
    private long _nextBodyOrder = 1;
    /// <summary>
    /// Set when a body is added or removed, so the next SyncStructure checks again which body each
    /// collider belongs to.
    /// </summary>
    private bool _bodiesChanged;
    /// <summary>
    /// Set by AddBody. Removing a body leaves the others in order, so RemoveBody does not set it.
    /// </summary>
    private bool _bodyOrderDirty;

    internal PhysicsWorld(Log log)
    {
        _log = log;
        World = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 2,
        };
        World.BroadPhaseFilter = new CollisionFilter(this);
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
    }

    /// <summary>The solver world, for engine-layer code that builds on the solver directly (the ragdoll).</summary>
    internal World World { get; }

    /// <summary>Metres per second squared; (0, -9.81, 0) unless changed.</summary>
    public Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Fixed steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Colliders in the world now (enabled, on active objects).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Rigid bodies in the world now.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (and not trigger each other).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            // With a = 3 and b = 5, entry 3 gains bit 5 (value 32) and entry 5 gains bit 3 (value
            // 8).
            _ignoredLayers[a] |= 1u << b;
            _ignoredLayers[b] |= 1u << a;
        }
        else
        {
            _ignoredLayers[a] &= ~(1u << b);
            _ignoredLayers[b] &= ~(1u << a);
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_ignoredLayers[a] & (1u << b)) != 0;
    }

    /// <summary>Makes two colliders pass through each other (and not trigger each other), or undoes it.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        // A pair may be ignored before either collider has been registered, so ids are handed out
        // here as well as in AddCollider.
        EnsureId(a);
        EnsureId(b);
        // Ids 7 and 3 give (3, 7) in either argument order.
        var key = a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);
        if (ignore)
        {
            _ignoredColliderPairs.Add(key);
        }
        else
        {
            _ignoredColliderPairs.Remove(key);
        }
    }

    /// <summary>Collider pairs currently told to ignore each other; leak checks count them.</summary>
    public int IgnoredPairCount => _ignoredColliderPairs.Count;

    /// <summary>
    /// Drops each pair that names this collider by scanning the whole set. An id of 0 means it was
    /// never registered or paired, so there is nothing to look for.
    /// </summary>
    internal void ForgetIgnoredPairs(Collider collider)
    {
        if (_ignoredColliderPairs.Count == 0 || collider.Id == 0)
        {
            return;
        }

        var id = collider.Id;
        _ignoredColliderPairs.RemoveWhere(pair => pair.Item1 == id || pair.Item2 == id);
    }

    /// <summary>
    /// Tests the layer mask first, then explicit pairs, then jointed bodies; the set and the
    /// dictionary are skipped while empty. The joint test needs both colliders attached, since it
    /// compares the ids of their solver bodies and not of the colliders.
    /// </summary>
    internal bool IsIgnored(Collider a, Collider b)
    {
        if ((_ignoredLayers[a.Owner.Layer] & (1u << b.Owner.Layer)) != 0)
        {
            return true;
        }

        if (_ignoredColliderPairs.Count > 0 && _ignoredColliderPairs.Contains(a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id)))
        {
            return true;
        }

        if (_jointedBodyPairs.Count > 0 && a.Solver is { } sa && b.Solver is { } sb)
        {
            var ia = sa.RigidBodyId;
            var ib = sb.RigidBodyId;
            return _jointedBodyPairs.ContainsKey(ia < ib ? (ia, ib) : (ib, ia));
        }

        return false;
    }

    /// <summary>Advances the simulation one fixed step and reports trigger contacts.</summary>
    internal void Step(float dt)
    {
        // Must run first: SyncPoses needs the centre of mass, thickness and reach that
        // RecomputeMass sets here.
        SyncStructure();
        SyncPoses(dt);
        World.Step(dt, multiThread: false);
        WriteBack();
        StepCount++;
        // Runs after WriteBack and the count, so it sees this step's transforms and its StepCount.
        UpdateTriggers();
    }

    internal void AddCollider(Collider collider)
    {
        EnsureId(collider);
        // Must be set before QueuePending, which ignores colliders that are not registered.
        collider.IsRegistered = true;
        _colliders.Add(collider);
        QueuePending(collider);
    }

    /// <summary>
    /// Detaches at once instead of waiting for the next step. A second call returns early, and
    /// clearing IsPending lets a later AddCollider queue the collider again.
    /// </summary>
    internal void RemoveCollider(Collider collider)
    {
        if (!collider.IsRegistered)
        {
            return;
        }

        collider.IsRegistered = false;
        Detach(collider);
        _colliders.Remove(collider);
        _pendingColliders.Remove(collider);
        collider.IsPending = false;
    }

    /// <summary>
    /// Takes the old shapes out now and rebuilds them at the next SyncStructure; in between the
    /// collider has no solver body. One that is not registered is detached but not queued.
    /// </summary>
    internal void MarkColliderDirty(Collider collider)
    {
        Detach(collider);
        QueuePending(collider);
    }

    internal void AddBody(RigidBody body)
    {
        var solver = World.CreateRigidBody();
        // The solver body starts at the object origin, which matches a zero CenterOfMassLocal.
        // RecomputeMass later shifts both together.
        var (position, rotation) = (body.Transform.Position, body.Transform.Rotation);
        solver.Position = position;
        solver.Orientation = rotation;
        solver.Tag = body;
        body.CenterOfMassLocal = Vector3.Zero;
        body.Solver = solver;
        body.ApplySettings(solver);
        body.Order = _nextBodyOrder++;
        body.MassDirty = true;
        // Marks the current pose as already known, so the first SyncPoses does not take it for a
        // move made by game code.
        body.WrittenVersion = body.Transform.Version;
        _bodies.Add(body);
        // Colliders already at or below this object may sit on static bodies or on a body higher
        // up; the next SyncStructure moves them here.
        _bodiesChanged = true;
        _bodyOrderDirty = true;
    }

    /// <summary>
    /// Takes the body out of the world and sends its colliders back to the queue, where they find
    /// another body above them or become static. A body with no solver is already out, so the call
    /// does nothing.
    /// </summary>
    internal void RemoveBody(RigidBody body)
    {
        if (body.Solver is not { } solver)
        {
            return;
        }

        // Loops over a copy, so Remove may edit body.Joints. Joints go while the solver body still
        // exists.
        foreach (var joint in body.Joints.ToArray())
        {
            joint.Remove();
        }

        // A collider with three shapes comes up three times. The first pass keeps its spares and
        // clears its list, and the later passes find nothing left and are not queued again. Shapes
        // are not taken off one by one because World.Remove drops the whole solver body.
        foreach (var shape in body.Shapes)
        {
            var collider = shape.Collider;
            KeepSpares(collider);
            collider.Shapes.Clear();
            collider.Body = null;
            collider.Solver = null;
            QueuePending(collider);
        }

        body.Shapes.Clear();
        World.Remove(solver);
        body.Solver = null;
        _bodies.Remove(body);
        _bodiesChanged = true;
    }

    /// <summary>Brings colliders and bodies in line with the scene: new, changed and re-homed colliders get their shapes.</summary>
    internal void SyncStructure()
    {
        if (_bodiesChanged)
        {
            // A body came or went: any collider may now belong elsewhere.
            _bodiesChanged = false;
            foreach (var collider in _colliders)
            {
                // Colliders whose body is unchanged keep their shapes, so adding one body does not
                // rebuild the whole scene.
                if (FindBody(collider) != collider.Body || collider.Solver is null)
                {
                    Detach(collider);
                    QueuePending(collider);
                }
            }
        }

        if (_pendingColliders.Count > 0)
        {
            foreach (var collider in _pendingColliders)
            {
                collider.IsPending = false;
                if (collider.IsRegistered)
                {
                    Attach(collider, FindBody(collider));
                }
            }

            _pendingColliders.Clear();
        }

        // Runs after all attaching and detaching above, so a body that gained ten colliders is
        // recomputed once.
        foreach (var body in _bodies)
        {
            if (body.MassDirty)
            {
                RecomputeMass(body);
            }
        }

        if (_bodyOrderDirty)
        {
            // Parents write back before their children, so a child body's pose is not overwritten by its parent's.
            foreach (var body in _bodies)
            {
                // Counts every ancestor transform, not only those with bodies: a root has depth 0,
                // its grandchild 2.
                var depth = 0;
                for (var t = body.Transform.Parent; t is not null; t = t.Parent)
                {
                    depth++;
                }

                body.Depth = depth;
            }

            // List.Sort is not stable, so equal depths are settled by creation order to keep the
            // result repeatable.
            _bodies.Sort(static (x, y) => x.Depth != y.Depth ? x.Depth.CompareTo(y.Depth) : x.Order.CompareTo(y.Order));
            _bodyOrderDirty = false;
        }

        // Static geometry follows its transform (game code moves anchors and triggers).
        foreach (var collider in _colliders)
        {
            if (collider.OwnsSolver && collider.SyncedVersion != collider.Transform.Version)
            {
                var solver = collider.Solver!;
                // Scale is built into the shapes, so a change of scale needs new ones; a change of
                // position or rotation only moves the solver body.
                if (collider.Transform.LossyScale != collider.SyncedScale)
                {
                    // Attached directly because the queue was already emptied above; queuing it
                    // would leave it out of this step. Attach also records the new version and
                    // scale.
                    Detach(collider);
                    Attach(collider, null);
                    continue;
                }

                solver.Position = collider.Transform.Position;
                solver.Orientation = collider.Transform.Rotation;
                collider.SyncedVersion = collider.Transform.Version;
            }
        }
    }

    /// <summary>
    /// Hands each body's pose for this step to the solver. A kinematic body gets a velocity towards
    /// it and a dynamic one is teleported, but only if something asked for a move.
    /// </summary>
    private void SyncPoses(float dt)
    {
        foreach (var body in _bodies)
        {
            var solver = body.Solver!;
            var (linear, angular) = body.DampingFor(dt);
            solver.Damping = (linear, angular);
            // WriteBack stored the version after its own writes, so a different one means the
            // transform was changed since then.
            var moved = body.Transform.Version != body.WrittenVersion;
            // An explicit target wins over a moved transform, and with neither the last simulated
            // pose stands. Rotation is chosen separately, so a MoveRotation can combine with a
            // moved position.
            var position = body.HasTargetPosition ? body.TargetPosition : moved ? body.Transform.Position : body.Position;
            var rotation = body.HasTargetRotation ? body.TargetRotation : moved ? body.Transform.Rotation : body.Rotation;
            // Runs even with no move requested, so that a body that has arrived gets its velocity
            // set back to zero.
            if (body.IsKinematic)
            {
                DriveKinematic(body, solver, position, rotation, dt);
            }
            else if (moved || body.HasTargetPosition || body.HasTargetRotation)
            {
                solver.Orientation = rotation;
                // With an unrotated body at (5, 0, 0) and a centre of mass at (0, 1, 0), the
                // solver position is (5, 1, 0).
                solver.Position = position + Vector3.Transform(body.CenterOfMassLocal, rotation);
            }

            // A target lasts for one step.
            body.HasTargetPosition = false;
            body.HasTargetRotation = false;
            // Comes after the kinematic drive because it reads the velocity set there.
            ChooseSweep(body, solver, dt);
        }
    }

    /// <summary>
    /// Sweeps a continuous body through this step only when it moves far for its thickness: a body moving less
    /// than half the radius of a ball that fits inside its thinnest collider cannot pass through anything between
    /// two overlap tests. The solver's sweep searches every shape of the body, so a slow
    /// thousand-piece drawn line that swept each step would pay that search for nothing.
    /// </summary>
    internal void ChooseSweep(RigidBody body, SolverBody solver, float dt)
    {
        var sweep = false;
        if (body.CollisionDetection != CollisionDetectionMode.Discrete && (solver.IsActive || solver.Velocity != JVector.Zero))
        {
            // An upper bound on the speed of any solid point: the centre's speed plus the turning
            // speed at the farthest reach.
            var speed = ((Vector3)solver.Velocity).Length() + (((Vector3)solver.AngularVelocity).Length() * body.Reach);
            if (solver.AffectedByGravity && solver.MotionType == MotionType.Dynamic)
            {
                // The solver will add gravity during the step, so a body starting to fall is
                // judged by the speed it is about to have.
                speed += World.Gravity.Length() * dt;
            }

            // With dt 0.02 and thickness 0.1 the limit is 0.05 m: 3 m/s moves 0.06 m and is swept,
            // 2 m/s moves 0.04 m and is not. A body without solid shapes has infinite thickness
            // and is not swept.
            sweep = speed * dt > SweepFraction * body.Thickness;
        }

        if (solver.EnableCcd != sweep)
        {
            solver.EnableCcd = sweep;
        }

        body.WasSwept = sweep;
    }

    /// <summary>The part of a body's thickness it may move in one step without being swept.</summary>
    private const float SweepFraction = 0.5f;

    /// <summary>
    /// Turns the wanted pose into the linear and angular velocity that cover the gap in one step,
    /// so contacts see real motion rather than a jump. Divides by dt, which must be above zero.
    /// </summary>
    private static void DriveKinematic(RigidBody body, SolverBody solver, Vector3 position, Quaternion rotation, float dt)
    {
        var targetCenter = position + Vector3.Transform(body.CenterOfMassLocal, rotation);
        Vector3 current = solver.Position;
        Quaternion currentRotation = solver.Orientation;
        var velocity = (targetCenter - current) / dt;
        var delta = rotation * Quaternion.Conjugate(currentRotation);
        // A quaternion and its negation are the same rotation; keeping W at or above zero picks
        // the turn of at most half a circle. A delta of 270 degrees becomes 90 degrees the other
        // way.
        if (delta.W < 0)
        {
            delta = -delta;
        }

        var sinHalf = MathF.Sqrt((delta.X * delta.X) + (delta.Y * delta.Y) + (delta.Z * delta.Z));
        var angularVelocity = Vector3.Zero;
        // Below this the axis cannot be normalised reliably, so the turn counts as none.
        if (sinHalf > 1e-7f)
        {
            var angle = 2 * MathF.Atan2(sinHalf, delta.W);
            // The vector part divided by its length is the axis; a turn of 0.1 rad with dt 0.02
            // gives 5 rad/s about it.
            angularVelocity = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
        }

        // A resting kinematic body keeps zero velocity so the solver may let it sleep.
        if (velocity != Vector3.Zero || angularVelocity != Vector3.Zero || solver.Velocity != Jitter2.LinearMath.JVector.Zero || solver.AngularVelocity != Jitter2.LinearMath.JVector.Zero)
        {
            solver.Velocity = velocity;
            solver.AngularVelocity = angularVelocity;
        }
    }

    private void WriteBack()
    {
        foreach (var body in _bodies)
        {
            var solver = body.Solver!;
            // The solver did not move a sleeping body, so its transform is left alone.
            if (!solver.IsActive)
            {
                continue;
            }

            Quaternion rotation = solver.Orientation;
            Vector3 center = solver.Position;
            // Undoes the shift made in SyncPoses, from centre of mass back to object origin.
            body.Transform.SetPositionAndRotation(center - Vector3.Transform(body.CenterOfMassLocal, rotation), rotation);
        }

        // Versions are read after every write: a parent's write moves its children too.
        foreach (var body in _bodies)
        {
            body.WrittenVersion = body.Transform.Version;
        }
    }

    /// <summary>
    /// Walks up from the collider's own object and returns the nearest body that has a solver, so a
    /// nested body claims the colliders below it and a disabled body is passed over. Null means the
    /// collider is static.
    /// </summary>
    private RigidBody? FindBody(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var components = t.Owner.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is RigidBody { Solver: not null } body)
                {
                    return body;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Builds the collider's shapes on a static solver body of its own when body is null, otherwise
    /// as part of that body's compound. Expects a detached collider, because it overwrites Solver
    /// and appends to Shapes.
    /// </summary>
    private void Attach(Collider collider, RigidBody? body)
    {
        var transform = collider.Transform;
        var scale = transform.LossyScale;
        collider.SyncedScale = scale;
        collider.SyncedVersion = transform.Version;
        collider.Body = body;
        if (body is null)
        {
            var solver = World.CreateRigidBody();
            solver.MotionType = MotionType.Static;
            solver.Position = transform.Position;
            solver.Orientation = transform.Rotation;
            ApplyMaterial(solver, collider.Material);
            collider.Solver = solver;
            if (collider.WantsTriangleMesh)
            {
                var mesh = collider.BuildTriangleMesh(scale);
                if (mesh is not null && !MeshWithinWorld(mesh, transform.Position))
                {
                    _log.Warning($"MeshCollider on '{collider.Owner.Name}': its size or place is not a number or beyond {WorldLimit} m; it collides with nothing");
                }
                else if (mesh is not null)
                {
                    for (var i = 0; i < mesh.Indices.Length; i++)
                    {
                        var triangle = new ColliderTriangleShape(collider, mesh, i);
                        collider.Shapes.Add(triangle);
                        // Preserve stops the solver from recomputing mass for each shape added.
                        solver.AddShape(triangle, MassInertiaUpdateMode.Preserve);
                    }
                }
                else
                {
                    _log.Warning($"MeshCollider on '{collider.Owner.Name}': SharedMesh has no triangles; it collides with nothing");
                }

                // Solver stays set even when no triangle was added, so the collider counts as
                // attached and is not queued again whenever bodies change.
                return;
            }

            BuildConvexShapes(collider, Vector3.Zero, Quaternion.Identity, scale, null);
            foreach (var shape in collider.Shapes)
            {
                solver.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }

            return;
        }

        if (collider.WantsTriangleMesh)
        {
            _log.Warning($"MeshCollider on '{collider.Owner.Name}': a non-convex mesh cannot move with rigid body '{body.Owner.Name}'; using its convex hull");
        }

        var bodyRotation = body.Transform.Rotation;
        var inverse = Quaternion.Conjugate(bodyRotation);
        // The collider's pose in the body's frame; the conjugate is the inverse of a unit
        // quaternion. For a body at (2, 0, 0) turned 90 degrees about Y, a collider at (2, 0, -1)
        // lies at (1, 0, 0).
        var relativePosition = Vector3.Transform(transform.Position - body.Transform.Position, inverse);
        var relativeRotation = Quaternion.Normalize(inverse * transform.Rotation);
        collider.Solver = body.Solver;
        BuildConvexShapes(collider, relativePosition, relativeRotation, scale, body);
        foreach (var shape in collider.Shapes)
        {
            var colliderShape = (ColliderShape)shape;
            // ObjectOffset is measured from the object origin but the solver wants it from the
            // centre of mass. The present centre is used here, and RecomputeMass shifts every
            // shape if it changes.
            colliderShape.Translation = colliderShape.ObjectOffset - body.CenterOfMassLocal;
            body.Shapes.Add(colliderShape);
            body.Solver!.AddShape(colliderShape, MassInertiaUpdateMode.Preserve);
        }

        body.MassDirty = true;
    }

    /// <summary>
    /// Asks the collider for its convex parts and adds a shape for each to collider.Shapes; the
    /// caller puts them on the solver body. A part outside the world limit is skipped with a
    /// warning while the others are kept.
    /// </summary>
    private void BuildConvexShapes(Collider collider, Vector3 position, Quaternion rotation, Vector3 scale, RigidBody? body)
    {
        _parts.Clear();
        collider.BuildParts(scale, _parts);
        if (_parts.Count == 0 && collider is MeshCollider)
        {
            _log.Warning($"MeshCollider on '{collider.Owner.Name}': SharedMesh needs at least 4 vertices; it collides with nothing");
        }

        var origin = body?.Transform.Position ?? collider.Transform.Position;
        foreach (var part in _parts)
        {
            var offset = position + Vector3.Transform(part.Position, rotation);
            if (!WithinWorld(part.Shape, origin + offset))
            {
                _log.Warning($"{collider.GetType().Name} on '{collider.Owner.Name}': its size or place is not a number or beyond {WorldLimit} m; it collides with nothing");
                continue;
            }

            var partRotation = Quaternion.Normalize(rotation * part.Rotation);
            // A spare wraps the same inner shape, so it only needs its new placement.
            if (TakeSpare(collider, part.Shape) is { } spare)
            {
                spare.Place(offset, partRotation, part.InnerRadius);
                collider.Shapes.Add(spare);
            }
            else
            {
                collider.Shapes.Add(new ColliderShape(collider, part.Shape, offset, partRotation, part.InnerRadius));
            }
        }

        _parts.Clear();
        // Spares this build did not take match none of its parts, so they are dropped rather than
        // piling up.
        collider.SpareShapes.Clear();
    }

    /// <summary>A shape kept from an earlier build around the same inner shape, taken out of the spares.</summary>
    private static ColliderShape? TakeSpare(Collider collider, RigidBodyShape inner)
    {
        var spares = collider.SpareShapes;
        for (var i = 0; i < spares.Count; i++)
        {
            // Compared by reference: an equal but newly made inner shape does not match.
            if (ReferenceEquals(spares[i].OriginalShape, inner))
            {
                var spare = spares[i];
                spares.RemoveAt(i);
                return spare;
            }
        }

        return null;
    }

    /// <summary>Keeps the convex shapes of a collider that builds on the same inner shapes, for its next build.</summary>
    private static void KeepSpares(Collider collider)
    {
        if (!collider.ReusesShapes)
        {
            return;
        }

        foreach (var shape in collider.Shapes)
        {
            // The Contains test keeps a shape from being stored twice when a collider is detached
            // again before its next build.
            if (shape is ColliderShape colliderShape && !collider.SpareShapes.Contains(colliderShape))
            {
                collider.SpareShapes.Add(colliderShape);
            }
        }
    }

    /// <summary>Metres from the origin a collider may reach; the solver's tree cannot hold boxes far beyond.</summary>
    private const float WorldLimit = 1e5f;

    private static bool WithinWorld(RigidBodyShape shape, Vector3 place)
    {
        shape.CalculateBoundingBox(JQuaternion.Identity, place, out var box);
        return Within(box.Min) && Within(box.Max);
    }

    private static bool MeshWithinWorld(TriangleMesh mesh, Vector3 place)
    {
        foreach (var vertex in mesh.Vertices)
        {
            if (!Within((Vector3)vertex + place))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Comparisons with NaN are false, so NaN is rejected along with infinities; exactly 100000
    /// still passes.
    /// </summary>
    private static bool Within(Vector3 v) => MathF.Abs(v.X) <= WorldLimit && MathF.Abs(v.Y) <= WorldLimit && MathF.Abs(v.Z) <= WorldLimit;

    /// <summary>
    /// Takes the collider out of the solver and clears its links. Without a solver there is nothing
    /// to undo, so repeated calls do nothing.
    /// </summary>
    private void Detach(Collider collider)
    {
        if (collider.Solver is not { } solver)
        {
            return;
        }

        if (collider.Body is { } body)
        {
            foreach (var shape in collider.Shapes)
            {
                // The solver body may already be gone from the world; the lists on this side still
                // have to be cleared.
                if (solver.IsValid)
                {
                    solver.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                }

                body.Shapes.Remove((ColliderShape)shape);
            }

            body.MassDirty = true;
        }
        else if (solver.IsValid)
        {
            // With no rigid body the static solver body exists for this collider alone, so it goes
            // with its shapes.
            World.Remove(solver);
        }

        // Must come before Shapes is cleared, since it collects from that list.
        KeepSpares(collider);
        collider.Shapes.Clear();
        collider.Solver = null;
        collider.Body = null;
    }

    /// <summary>Moves the body origin to the centre of mass of its solid shapes and sets mass and inertia.</summary>
    private static void RecomputeMass(RigidBody body)
    {
        body.MassDirty = false;
        var solver = body.Solver!;
        var totalMass = 0f;
        var weighted = Vector3.Zero;
        PhysicsMaterial? material = null;
        foreach (var shape in body.Shapes)
        {
            // The first material found in shape order sets friction and bounce for the whole body;
            // triggers count here, though not for mass.
            material ??= shape.Collider.Material;
            if (!shape.Collider.IsTrigger && shape.InnerMass > 0)
            {
                totalMass += shape.InnerMass;
                weighted += shape.InnerMass * shape.ObjectCenter;
            }
        }

        ApplyMaterial(solver, material);
        // The mass-weighted mean: 1 kg at x = 0 and 3 kg at x = 4 give x = 3.
        var com = totalMass > 0 ? weighted / totalMass : Vector3.Zero;
        var thickness = float.PositiveInfinity;
        var reach = 0f;
        // Needs a second pass because distances are measured from the centre of mass just found.
        foreach (var shape in body.Shapes)
        {
            if (!shape.Collider.IsTrigger)
            {
                thickness = MathF.Min(thickness, shape.InnerRadius);
                // A sphere turning about its own centre fills the same space; any other shape sweeps its far corners.
                var turning = shape.OriginalShape is SphereShape ? 0f : shape.Reach;
                reach = MathF.Max(reach, Vector3.Distance(shape.ObjectCenter, com) + turning);
            }
        }

        body.Thickness = thickness;
        body.Reach = reach;
        var inertia = default(Matrix4x4);
        foreach (var shape in body.Shapes)
        {
            if (!shape.Collider.IsTrigger && shape.InnerMass > 0)
            {
                // Turns each shape's inertia into the body's axes, then adds the term for its
                // distance from the common centre of mass (the parallel axis theorem).
                inertia += MassProperties.Rotate(shape.InnerInertia, shape.ObjectRotation) + MassProperties.PointMass(shape.InnerMass, shape.ObjectCenter - com);
            }
        }

        var mass = body.Mass;
        if (totalMass > 0)
        {
            // Shape masses only set the proportions. If they total 8 and the body's Mass is 2,
            // inertia is scaled by 0.25.
            inertia *= mass / totalMass;
        }
        else
        {
            // No solid shape yet: behave like a 1 m cube of the body's mass.
            inertia = Matrix4x4.CreateScale(mass / 6f);
            // CreateScale puts 1 in M44, which is no part of a 3x3 inertia.
            inertia.M44 = 0;
        }

        if (com != body.CenterOfMassLocal)
        {
            Quaternion rotation = solver.Orientation;
            var shift = com - body.CenterOfMassLocal;
            foreach (var shape in body.Shapes)
            {
                shape.Translation = shape.ObjectOffset - com;
            }

            // Moves the solver position by the turned shift so the object stays put: if the centre
            // goes from zero to (0, 1, 0), an unrotated solver position of (5, 0, 0) becomes (5,
            // 1, 0) and the origin is still (5, 0, 0).
            var position = (Vector3)solver.Position + Vector3.Transform(shift, rotation);
            body.CenterOfMassLocal = com;
            solver.Position = position;
        }

        var solverInertia = MassProperties.ToSolver(inertia);
        solver.SetMassInertia(solverInertia, mass);
    }

    /// <summary>
    /// A null material leaves the solver body's present friction and restitution as they are.
    /// </summary>
    private static void ApplyMaterial(SolverBody solver, PhysicsMaterial? material)
    {
        if (material is not null)
        {
            solver.Friction = material.DynamicFriction;
            solver.Restitution = material.Bounciness;
        }
    }

    private void QueuePending(Collider collider)
    {
        if (!collider.IsPending && collider.IsRegistered)
        {
            collider.IsPending = true;
            _pendingColliders.Add(collider);
        }
    }

    /// <summary>
    /// An id is given once and kept, so ignored pairs still hold after a collider is removed and
    /// added again, unless ForgetIgnoredPairs drops them.
    /// </summary>
    private void EnsureId(Collider collider)
    {
        if (collider.Id == 0)
        {
            collider.Id = _nextColliderId++;
        }
    }

    /// <summary>
    /// Layers index a 32-entry array and a 32-bit mask. C# wraps shift counts, so without this
    /// check a shift by 32 would silently touch bit 0.
    /// </summary>
    private static void CheckLayer(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
    }
}
