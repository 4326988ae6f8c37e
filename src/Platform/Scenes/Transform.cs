/*
 * Builds a tree of transforms in which each node stores local position, rotation and scale and
 * derives its world matrix and world rotation only when read. Setters write local values and call
 * MarkDirty, which flags the node and its whole subtree; world getters call Refresh, which pulls
 * clean values from the parent first. World setters convert back through the parent into local
 * values, so local state is the only source of truth. SetParent is the only place that links or
 * unlinks nodes, and it keeps the Parent and child-list sides in step.
 */
using System.Numerics;

namespace Orvo.Platform.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. The world is left-handed: x right,
/// y up, z forward (away from a camera looking down +z). World values are cached and recomputed when the
/// transform or one of its ancestors changes.
/// </summary>
public sealed class Transform
{
    /// <summary>
    /// Changed only by SetParent, together with Parent; callers see it through a read-only
    /// interface.
    /// </summary>
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// Starts true so the first world read builds the cache. A node that is clean has clean
    /// ancestors, because Refresh updates the parent first.
    /// </summary>
    private bool _dirty = true;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Bumped on every change of this transform or an ancestor; lets observers skip unchanged frames.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Kept at unit length, because the matrix built in Refresh would otherwise pick up
            // unwanted scaling.
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (x pitch, y yaw, z roll; applied z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        // Qualified with the namespace part because the EulerAngles property below hides the type
        // of that name inside this class.
        get => Scenes.EulerAngles.FromQuaternion(_localRotation);
        set => LocalRotation = Scenes.EulerAngles.ToQuaternion(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }

            // Undoes the parent's full matrix. With an unrotated parent at x = 10 and scale 2,
            // world x = 14 becomes local x = 2.
            Matrix4x4.Invert(Parent.LocalToWorld, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        // Solves world = parent * local, the product used in Refresh, for local; the parent's
        // inverse must stand on the left.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Scenes.EulerAngles.FromQuaternion(Rotation);
        set => Rotation = Scenes.EulerAngles.ToQuaternion(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Scale in world space, ignoring skew.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Writes the fields directly so that the pair costs one walk of the subtree and one
        // Version step.
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    /// <summary>
    /// Applies rotation only, so position and scale have no effect and the length is kept, unlike
    /// TransformPoint.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Rotates so that forward points at <paramref name="target"/>, keeping <paramref name="worldUp"/> up.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var forward = target - Position;
        // A squared length below 1e-12 means the target is within about 1e-6 units, too close to
        // give a direction, so the rotation stays as it is.
        if (forward.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = Rotations.LookRotation(Vector3.Normalize(forward), worldUp);
    }

    /// <summary>Re-parents; with <paramref name="keepWorld"/> the world pose is kept, otherwise the local values are.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent)
        {
            return;
        }

        // Climbs from the new parent before anything is changed, so a throw leaves the tree
        // intact. A cycle would make MarkDirty and Refresh recurse without end.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Owner.Name}' cannot become a child of its own descendant '{parent!.Owner.Name}'");
            }
        }

        // Must be read before Parent changes, since these getters go through the current parent.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorld)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale per axis: world 6 under parent 2 gives local 3. A
            // zero parent axis yields 0 rather than a division by zero.
            _localScale = new Vector3(
                parentScale.X == 0 ? 0 : scale.X / parentScale.X,
                parentScale.Y == 0 ? 0 : scale.Y / parentScale.Y,
                parentScale.Z == 0 ? 0 : scale.Z / parentScale.Z);
            MarkDirty();
            Rotation = rotation;
            Position = position;
        }
        else
        {
            // The local values are the same, but the world values now depend on another parent, so
            // the subtree's caches must go.
            MarkDirty();
        }

        // Called last, so the owner sees the new parent and the final pose.
        Owner.OnParentChanged();
    }

    /// <summary>
    /// Searches direct children only, with an exact, case-sensitive match; the first in list order
    /// wins, and null means none.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var child in _children)
        {
            if (child.Owner.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>
    /// Lazy, parent before children. Changing a child list while it is being walked makes the
    /// enumeration throw.
    /// </summary>
    public IEnumerable<Transform> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in _children)
        {
            foreach (var t in child.SelfAndDescendants())
            {
                yield return t;
            }
        }
    }

    /// <summary>
    /// Does not stop at nodes already dirty, because their Version must still rise with every
    /// change.
    /// </summary>
    private void MarkDirty()
    {
        Version++;
        _dirty = true;
        foreach (var child in _children)
        {
            child.MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }

        // Row-vector order: scale, then rotate, then translate. With scale 2 and position 5, a
        // local 1 maps to 7; translating first would give 12.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's matrix refreshes it first, so the recursion climbs until it
            // meets a clean ancestor or the root.
            _world = local * Parent.LocalToWorld;
            // Normalised again so that rounding errors do not build up down a deep chain.
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }

        _dirty = false;
    }
}
