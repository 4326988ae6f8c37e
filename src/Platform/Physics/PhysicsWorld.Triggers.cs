using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Physics;

/// <summary>
/// Trigger contacts. After every step each trigger's shapes are tested against every other collider near them
/// (static, kinematic or dynamic, triggers included) and the set of overlapping pairs is compared with the last
/// step's: new pairs are entered, vanished pairs exited, in collider-id order. Each side's object gets the callback
/// on all its components (disabled ones too, as in the engines this mirrors), and so does the rigid body's object when the
/// collider is a child of it. A collider that leaves the world (disabled, deactivated or destroyed) ends its pairs:
/// the exits are reported after the next step, to every component that has not been destroyed, so enters and
/// exits always balance.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _nearby = [];
    private List<TriggerPair> _current = [];
    private List<TriggerPair> _previous = [];
    private readonly List<TriggerPair> _entered = [];
    private readonly List<TriggerPair> _exited = [];

    /// <summary>Pairs overlapping after the last step, for diagnostics.</summary>
    public int TriggerPairCount => _previous.Count;

    private void UpdateTriggers()
    {
        _current.Clear();
        foreach (var trigger in _colliders)
        {
            if (!trigger.IsTrigger || trigger.Solver is not { } triggerBody)
            {
                continue;
            }

            foreach (var shape in trigger.Shapes)
            {
                _nearby.Clear();
                var box = shape.WorldBoundingBox;
                var alignedBox = triggerBody.MotionType == Jitter2.Dynamics.MotionType.Static && !triggerBody.EnableCcd && CollisionFilter.IsAxisAlignedBox(shape, box);
                World.DynamicTree.Query(_nearby, box);
                foreach (var proxy in _nearby)
                {
                    if (proxy is not RigidBodyShape otherShape || proxy is not IColliderShape { Collider: var other } ||
                        other == trigger || otherShape.RigidBody == triggerBody || !other.IsRegistered || IsIgnored(trigger, other))
                    {
                        continue;
                    }

                    // A trigger pair is found from both sides; only the lower id tests it.
                    if (other.IsTrigger && other.Id < trigger.Id)
                    {
                        continue;
                    }

                    var otherBody = otherShape.RigidBody;
                    var a = shape;
                    var b = otherShape;
                    if ((alignedBox && !otherBody.EnableCcd && SurelyInsideBox(otherShape.WorldBoundingBox, box)) ||
                        NarrowPhase.Overlap(a, b, triggerBody.Orientation, otherBody.Orientation, triggerBody.Position, otherBody.Position))
                    {
                        _current.Add(TriggerPair.Of(trigger, other));
                    }
                }
            }
        }

        _current.Sort();
        Deduplicate(_current);
        Diff(_previous, _current, _entered, _exited);
        (_previous, _current) = (_current, _previous);
        _nearby.Clear();

        // Exits first: an object that leaves one trigger and enters another hears it in that order.
        foreach (var pair in _exited)
        {
            Deliver(pair, enter: false);
        }

        foreach (var pair in _entered)
        {
            Deliver(pair, enter: true);
        }

        _entered.Clear();
        _exited.Clear();
    }

    /// <summary>
    /// Whether a convex shape with bounds <paramref name="shape"/> surely meets the axis-aligned box
    /// <paramref name="box"/>: its bounds lie inside the box on two axes and meet it on the third. (A convex shape
    /// covers the whole of its bounds' range on each axis, so some point of it at a depth inside the box lies inside
    /// the box on the other two axes as well.) This spares the exact test for the many pieces of a drawn line lying
    /// in its drawing board.
    /// </summary>
    private static bool SurelyInsideBox(in JBoundingBox shape, in JBoundingBox box)
    {
        var inside = 0;
        var meets = true;
        Axis(shape.Min.X, shape.Max.X, box.Min.X, box.Max.X, ref inside, ref meets);
        Axis(shape.Min.Y, shape.Max.Y, box.Min.Y, box.Max.Y, ref inside, ref meets);
        Axis(shape.Min.Z, shape.Max.Z, box.Min.Z, box.Max.Z, ref inside, ref meets);
        return meets && inside >= 2;

        static void Axis(float min, float max, float boxMin, float boxMax, ref int inside, ref bool meets)
        {
            if (min >= boxMin && max <= boxMax)
            {
                inside++;
            }

            meets &= min < boxMax && max > boxMin;
        }
    }

    private static void Deduplicate(List<TriggerPair> pairs)
    {
        var write = 0;
        for (var read = 0; read < pairs.Count; read++)
        {
            if (write == 0 || pairs[read].CompareTo(pairs[write - 1]) != 0)
            {
                pairs[write++] = pairs[read];
            }
        }

        pairs.RemoveRange(write, pairs.Count - write);
    }

    private static void Diff(List<TriggerPair> before, List<TriggerPair> after, List<TriggerPair> entered, List<TriggerPair> exited)
    {
        int i = 0, j = 0;
        while (i < before.Count || j < after.Count)
        {
            var order = i == before.Count ? 1 : j == after.Count ? -1 : before[i].CompareTo(after[j]);
            if (order == 0)
            {
                i++;
                j++;
            }
            else if (order < 0)
            {
                exited.Add(before[i++]);
            }
            else
            {
                entered.Add(after[j++]);
            }
        }
    }

    private void Deliver(TriggerPair pair, bool enter)
    {
        DeliverToObject(pair.A.Owner, pair.B, enter);
        if (pair.BodyOfA is { } bodyOfA)
        {
            DeliverToObject(bodyOfA, pair.B, enter);
        }

        DeliverToObject(pair.B.Owner, pair.A, enter);
        if (pair.BodyOfB is { } bodyOfB)
        {
            DeliverToObject(bodyOfB, pair.A, enter);
        }
    }

    private void DeliverToObject(SceneObject target, Collider other, bool enter)
    {
        var components = target.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed)
            {
                continue;
            }

            if (enter)
            {
                component.NotifyTriggerEnter(other);
            }
            else
            {
                component.NotifyTriggerExit(other);
            }
        }
    }
}
