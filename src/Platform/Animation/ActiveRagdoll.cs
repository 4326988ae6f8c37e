using System.Numerics;
using Orvo.Platform.Physics;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Animation;

/// <summary>
/// Physical bodies on a humanoid skeleton: capsules for pelvis, spine, chest, head, upper and lower arms, upper and
/// lower legs and feet, built when the component starts under a separate root object ("&lt;name&gt; Ragdoll") with the
/// physics layer's <see cref="RigidBody"/> and <see cref="CapsuleCollider"/>, tagged <see cref="ColliderTag"/>, so
/// triggers and raycasts see the character. The parts never collide with each other.
/// <list type="bullet">
/// <item>Alive: gravity off, joints off; before every physics step each body gets the velocity that brings it to
/// where the posed skeleton (after clips and IK) will be by the end of the step, so it follows the pose and pushes
/// or is blocked by what it meets.</item>
/// <item>Dead: drive stops, gravity on, limited ball-socket and hinge joints hold the parts together (knees and
/// elbows bend one way only); the skeleton follows the bodies.</item>
/// <item>Frozen: the bodies become kinematic and hold still; the skeleton follows them.</item>
/// </list>
/// Total mass is about 70 kg, shared out like a person's. Every part uses continuous collision, so a fast limb does
/// not tunnel through the floor or a prop.
/// </summary>
public sealed partial class ActiveRagdoll : Component
{
    private readonly List<RagdollPart> _parts = [];
    private readonly List<PhysicsJoint> _joints = [];
    private readonly List<(int A, int B, Vector3 LocalA, Vector3 LocalB)> _anchors = [];
    private readonly List<JointSpec> _jointSpecs = [];
    /// <summary>How deep the physics lets a resting contact sink before it pushes back, in metres.</summary>
    public const float ContactAllowance = 0.01f;

    private readonly Jitter2.World.WorldStep _preStep;
    private readonly Jitter2.World.WorldStep _postStep;
    private SceneObject? _container;
    private ActiveRagdollState _state;
    private float _sinceTargets;
    private bool _hooked;
    private bool _started;

    public ActiveRagdoll()
    {
        _preStep = OnPreStep;
        _postStep = OnPostStep;
    }

    /// <summary>The animator whose skeleton the bodies sit on; found on the same object when not set.</summary>
    public Animator? Animator { get; set; }

    /// <summary>Tag of every part's object, so clear zones and miss areas recognise the character.</summary>
    public string ColliderTag { get; set; } = "Player";

    /// <summary>Layer of every part's object; -1 (the default) uses this object's layer.</summary>
    public int ColliderLayer { get; set; } = -1;

    /// <summary>Total mass in kilograms.</summary>
    public float TotalMass { get; set; } = 70f;

    /// <summary>
    /// Fastest a living part is driven toward its bone, in metres per second: a pose that jumps (an anchor taken,
    /// a target pressed into the floor) is followed over a few steps instead of flinging a part through what it meets.
    /// </summary>
    public float MaxDriveSpeed { get; set; } = 8f;

    /// <summary>
    /// World height of the floor the limp body lies on; negative infinity: none. The contact solver lets a resting
    /// body sink <see cref="ContactAllowance"/> into what holds it and a collapsing one press a small part deeper;
    /// after each step a limp body with a part deeper than that is lifted back to it.
    /// </summary>
    public float FloorHeight { get; set; } = float.NegativeInfinity;

    /// <summary>Fastest a living part is turned toward its bone, in radians per second.</summary>
    public float MaxDriveSpin { get; set; } = 30f;

    /// <summary>Alive, dead or frozen; setting it carries out the change at once (before the next physics step).</summary>
    public ActiveRagdollState State
    {
        get => _state;
        set
        {
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "expected Alive (0), Dead (1) or Frozen (2)");
            }

            if (_state == value)
            {
                return;
            }

            _state = value;
            ApplyState();
        }
    }

    /// <summary><see cref="State"/> as its id: alive 0, dead 1, frozen 2.</summary>
    public int StateIndex
    {
        get => (int)_state;
        set => State = (ActiveRagdollState)value;
    }

    /// <summary>The bodies, in build order (pelvis first); empty until the component has started.</summary>
    public IReadOnlyList<RagdollPart> Parts => _parts;

    internal List<JointSpec> JointSpecs => _jointSpecs;

    /// <summary>The part driven by <paramref name="bone"/>, or null when the bone has no body.</summary>
    public RagdollPart? GetPart(HumanBodyBones bone)
    {
        foreach (var part in _parts)
        {
            if (part.Bone == bone)
            {
                return part;
            }
        }

        return null;
    }

    /// <summary>The largest distance, in metres, between the two sides of any joint's anchor now.</summary>
    public float MeasureJointSeparation()
    {
        var worst = 0f;
        foreach (var (a, b, localA, localB) in _anchors)
        {
            var pa = _parts[a].Body.Position + Vector3.Transform(localA, _parts[a].Body.Rotation);
            var pb = _parts[b].Body.Position + Vector3.Transform(localB, _parts[b].Body.Rotation);
            worst = MathF.Max(worst, Vector3.Distance(pa, pb));
        }

        return worst;
    }

    /// <summary>After the skeleton is posed: alive, records where the bodies must go; dead or frozen, poses the skeleton from them.</summary>
    internal void AfterPose(float deltaTime)
    {
        var skeleton = Animator?.Skeleton;
        if (skeleton is null || _parts.Count == 0)
        {
            return;
        }

        if (_state == ActiveRagdollState.Alive)
        {
            foreach (var part in _parts)
            {
                var bone = skeleton.Bone(part.Bone);
                var rotation = bone.Rotation;
                var target = bone.Position + Vector3.Transform(part.OffsetPosition, rotation);
                var targetRotation = Quaternion.Normalize(rotation * part.OffsetRotation);
                if (part.HasTarget && deltaTime > 0f)
                {
                    part.TargetVelocity = (target - part.Target) / deltaTime;
                    part.TargetAngularVelocity = RotationVector(targetRotation * Quaternion.Conjugate(part.TargetRotation)) / deltaTime;
                }

                part.Target = target;
                part.TargetRotation = targetRotation;
                part.HasTarget = true;
            }

            _sinceTargets = 0f;
            return;
        }

        // Parents before children: the pelvis places the hips, the rest only turn.
        foreach (var part in _parts)
        {
            var (position, rotation) = part.ImpliedBonePose();
            var bone = skeleton.Bone(part.Bone);
            if (part.Bone == HumanBodyBones.Hips)
            {
                bone.SetPositionAndRotation(position, rotation);
            }
            else
            {
                // A bone without a body of its own above this one (neck, shoulder) turns to put this bone where its body is.
                if (bone.Parent is { } parent && IsUnbodied(skeleton, parent))
                {
                    IkMath.RotateTowards(parent, bone.Position - parent.Position, position - parent.Position);
                }

                bone.Rotation = rotation;
            }
        }
    }

    private bool IsUnbodied(HumanoidSkeleton skeleton, Transform transform)
    {
        foreach (var part in _parts)
        {
            if (skeleton.Bone(part.Bone) == transform)
            {
                return false;
            }
        }

        return transform != skeleton.Root && transform.Owner != Owner;
    }

    protected override void OnStart()
    {
        _started = true;
        BuildIfNeeded();
    }

    protected override void OnEnabled()
    {
        Engine.Animation.Register(this);
        if (_started)
        {
            BuildIfNeeded();
        }
    }

    // Taking bodies out of the world removes their joints, so a disabled ragdoll lets go of its bodies entirely
    // and is built afresh when enabled again.
    protected override void OnDisabled()
    {
        Engine.Animation.Unregister(this);
        TearDown();
    }

    protected override void OnDestroyed() => TearDown();

    private void BuildIfNeeded()
    {
        if (_parts.Count > 0)
        {
            return;
        }

        Animator ??= GetComponent<Animator>();
        if (Animator?.Skeleton is not { } skeleton)
        {
            Engine.Log.Error($"ActiveRagdoll on '{Name}': no humanoid animator on the object; expected an Animator with a mapped skeleton");
            return;
        }

        Build(skeleton);
        ApplyState();
    }

    private void TearDown()
    {
        Unhook();
        if (_container is { IsDestroyed: false } container)
        {
            container.SetActive(false);
            container.Destroy();
        }

        _container = null;
        _parts.Clear();
        _joints.Clear();
        _anchors.Clear();
        _jointSpecs.Clear();
    }

    private static Vector3 RotationVector(Quaternion delta)
    {
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-7f)
        {
            return new Vector3(delta.X, delta.Y, delta.Z) * 2f;
        }

        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) * (angle / sinHalf);
    }

    private void Hook()
    {
        if (!_hooked && _parts.Count > 0)
        {
            Engine.Physics.World.PreStep += _preStep;
            Engine.Physics.World.PostStep += _postStep;
            _hooked = true;
        }
    }

    private void Unhook()
    {
        if (_hooked)
        {
            Engine.Physics.World.PreStep -= _preStep;
            Engine.Physics.World.PostStep -= _postStep;
            _hooked = false;
        }
    }

    // Runs inside each physics step, before the solve: velocity that lands each body on its predicted target.
    private void OnPreStep(Jitter2.TimeStep step)
    {
        var dt = step.StepDt;
        if (_state != ActiveRagdollState.Alive || dt <= 0f)
        {
            return;
        }

        _sinceTargets += dt;
        foreach (var part in _parts)
        {
            if (!part.HasTarget || part.Body.IsDestroyed || !part.Body.IsActiveAndEnabled)
            {
                continue;
            }

            var target = part.Target + part.TargetVelocity * _sinceTargets;
            var spin = part.TargetAngularVelocity * _sinceTargets;
            var targetRotation = spin.LengthSquared() > 1e-12f
                ? Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(spin), spin.Length()) * part.TargetRotation)
                : part.TargetRotation;
            var velocity = (target - part.Body.Position) / dt;
            var angular = RotationVector(targetRotation * Quaternion.Conjugate(part.Body.Rotation)) / dt;
            part.Body.Velocity = IkMath.IsFinite(velocity) ? Capped(velocity, MaxDriveSpeed) : Vector3.Zero;
            part.Body.AngularVelocity = IkMath.IsFinite(angular) ? Capped(angular, MaxDriveSpin) : Vector3.Zero;
        }
    }

    // The whole limp body is lifted by what its deepest part sank, so its joints stay as the solver left them; the
    // contacts still take the fall's speed out.
    private void OnPostStep(Jitter2.TimeStep step)
    {
        if (_state != ActiveRagdollState.Dead || !float.IsFinite(FloorHeight))
        {
            return;
        }

        var sunk = 0f;
        foreach (var part in _parts)
        {
            if (part.Body.Solver is { } solver)
            {
                var collider = part.Collider;
                var axis = Vector3.Transform(Vector3.UnitY, (Quaternion)solver.Orientation);
                var half = MathF.Max(0f, (collider.Height * 0.5f) - collider.Radius);
                sunk = MathF.Max(sunk, FloorHeight - (part.Body.Position.Y - (MathF.Abs(axis.Y) * half) - collider.Radius));
            }
        }

        // Up to the depth the contacts themselves allow, they hold the body; only deeper is lifted.
        sunk -= ContactAllowance;
        if (sunk <= 0f)
        {
            return;
        }

        foreach (var part in _parts)
        {
            if (part.Body.Solver is { } solver)
            {
                var position = (Vector3)solver.Position;
                solver.Position = position with { Y = position.Y + sunk };
            }
        }
    }

    private static Vector3 Capped(Vector3 v, float max)
    {
        var length = v.Length();
        return length > max ? v * (max / length) : v;
    }

    private void ApplyState()
    {
        if (_parts.Count == 0)
        {
            return;
        }

        foreach (var part in _parts)
        {
            var body = part.Body;
            body.IsKinematic = _state == ActiveRagdollState.Frozen;
            body.UseGravity = _state == ActiveRagdollState.Dead;
            if (_state == ActiveRagdollState.Frozen)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                body.MovePosition(body.Position);
                body.MoveRotation(body.Rotation);
            }

            part.HasTarget = false;
            body.WakeUp();
        }

        foreach (var joint in _joints)
        {
            joint.Enabled = _state == ActiveRagdollState.Dead;
        }
    }
}
