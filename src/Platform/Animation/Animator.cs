using System.Numerics;
using Orvo.Platform.Reactive;
using Orvo.Platform.Scenes;
using R3;

namespace Orvo.Platform.Animation;

/// <summary>
/// Plays keyframed clips on a humanoid skeleton found under its object, and offers hand and foot IK goals.
/// Each frame, in the engine's animation pass, the animator poses every mapped bone from its rest pose overlaid
/// by its layers' clips (so the pose never accumulates from earlier frames); then, for each layer with
/// <see cref="AnimatorLayer.IkPass"/> on, it raises <see cref="IkPass"/> with the layer index, and finally solves the
/// goals set so far with a two-bone solver. Goal weights last one frame: they return to 0 after the solve, so set
/// them in the IK pass.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, (AnimatorParameterType Type, float Value)> _parameters = new(StringComparer.Ordinal);
    private readonly Subject<string> _parameterChanged = new();
    private readonly Subject<int> _ikPass = new();
    private readonly Vector3[] _goalPositions = new Vector3[4];
    private readonly Quaternion[] _goalRotations = [Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity];
    private readonly float[] _goalPositionWeights = new float[4];
    private readonly float[] _goalRotationWeights = new float[4];
    private readonly Quaternion[] _pose = new Quaternion[HumanoidSkeleton.BoneCount];

    /// <summary>Object name to bone pairs; when empty the skeleton is mapped by object names (see <see cref="HumanoidSkeleton.AutoMap"/>).</summary>
    public List<HumanBoneMapping> BoneMap { get; set; } = [];

    /// <summary>Clips <see cref="Play"/> finds by name before it looks in the engine's assets.</summary>
    public List<AnimationClip> Clips { get; set; } = [];

    public List<AnimatorLayer> Layers { get; set; } = [new()];

    public List<AnimatorParameterClip> ParameterClips { get; set; } = [];

    /// <summary>Playback speed of every layer; 1 is normal, 0 holds the pose.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The skeleton, built when the animator is created; null if the rig could not be mapped (the reason is logged).</summary>
    public HumanoidSkeleton? Skeleton { get; private set; }

    public bool IsHuman => Skeleton is not null;

    /// <summary>A parameter's name each time <c>Set*</c> gives it a new value (triggers every time they are set).</summary>
    public Observable<string> ObservableParameterChanged => _parameterChanged;

    /// <summary>The layer index, once per frame for each layer with its IK pass on; the place to set IK goals.</summary>
    public Observable<int> ObservableIkPass => _ikPass;

    /// <summary>The IK pass as a C# event: raised with the layer index, right after <see cref="ObservableIkPass"/>.</summary>
    public event Action<int>? IkPass;

    /// <summary>The same stream as <see cref="ObservableIkPass"/>.</summary>
    public Observable<int> OnAnimatorIKAsObservable() => _ikPass;

    /// <summary>The transform of <paramref name="bone"/>, or null when the rig lacks it or is not humanoid.</summary>
    public Transform? GetBoneTransform(HumanBodyBones bone) => Skeleton?.GetBone(bone);

    /// <summary>Starts <paramref name="clipName"/> on <paramref name="layer"/> at <paramref name="normalizedTime"/> (a fraction of its length).</summary>
    public void Play(string clipName, int layer = 0, float normalizedTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(clipName);
        if ((uint)layer >= (uint)Layers.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"animator on '{Name}' has {Layers.Count} layer(s)");
        }

        var clip = FindClip(clipName) ?? throw new ArgumentException($"animator on '{Name}': no clip named '{clipName}' (expected one of its clips or a loaded asset)", nameof(clipName));
        var l = Layers[layer];
        l.CurrentClip = clip;
        l.Time = normalizedTime * clip.Duration;
    }

    /// <summary>Stops the clip of <paramref name="layer"/>; its bones return to the layers below (or the rest pose).</summary>
    public void Stop(int layer = 0)
    {
        if ((uint)layer < (uint)Layers.Count)
        {
            Layers[layer].CurrentClip = null;
            Layers[layer].Time = 0f;
        }
    }

    public void SetFloat(string name, float value) => SetParameter(name, AnimatorParameterType.Float, value);

    public void SetInteger(string name, int value) => SetParameter(name, AnimatorParameterType.Integer, value);

    public void SetBool(string name, bool value) => SetParameter(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    /// <summary>Sets a trigger; it stays set until a parameter clip consumes it or <see cref="ResetTrigger"/> clears it.</summary>
    public void SetTrigger(string name) => SetParameter(name, AnimatorParameterType.Trigger, 1f);

    public void ResetTrigger(string name)
    {
        if (_parameters.TryGetValue(name, out var p) && p.Type == AnimatorParameterType.Trigger)
        {
            _parameters[name] = (p.Type, 0f);
        }
    }

    /// <summary>The parameter's value; 0 when it was never set.</summary>
    public float GetFloat(string name) => _parameters.TryGetValue(name, out var p) ? p.Value : 0f;

    public int GetInteger(string name) => (int)GetFloat(name);

    /// <summary>A bool parameter, or whether a trigger is set.</summary>
    public bool GetBool(string name) => GetFloat(name) != 0f;

    /// <summary>The parameter's type, or null when it was never set.</summary>
    public AnimatorParameterType? GetParameterType(string name) => _parameters.TryGetValue(name, out var p) ? p.Type : null;

    /// <summary>Sets the world position the goal's hand or foot reaches for.</summary>
    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => _goalPositions[GoalIndex(goal)] = position;

    /// <summary>Sets the world rotation the goal's hand or foot turns to.</summary>
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => _goalRotations[GoalIndex(goal)] = rotation;

    /// <summary>0..1 for this frame: how far the limb reaches from its animated pose toward the goal position.</summary>
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => _goalPositionWeights[GoalIndex(goal)] = Math.Clamp(weight, 0f, 1f);

    /// <summary>0..1 for this frame: how far the hand or foot turns from its animated rotation toward the goal rotation.</summary>
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => _goalRotationWeights[GoalIndex(goal)] = Math.Clamp(weight, 0f, 1f);

    public Vector3 GetIKPosition(AvatarIKGoal goal) => _goalPositions[GoalIndex(goal)];

    public Quaternion GetIKRotation(AvatarIKGoal goal) => _goalRotations[GoalIndex(goal)];

    public float GetIKPositionWeight(AvatarIKGoal goal) => _goalPositionWeights[GoalIndex(goal)];

    public float GetIKRotationWeight(AvatarIKGoal goal) => _goalRotationWeights[GoalIndex(goal)];

    /// <summary>Poses the skeleton from rest and the layers' clips after advancing them by <paramref name="deltaTime"/> seconds.</summary>
    internal void Sample(float deltaTime)
    {
        var skeleton = Skeleton;
        if (skeleton is null)
        {
            return;
        }

        for (var i = 0; i < HumanoidSkeleton.BoneCount; i++)
        {
            _pose[i] = skeleton.GetRestLocalRotation((HumanBodyBones)i);
        }

        var hipsPosition = skeleton.GetRestLocalPosition(HumanBodyBones.Hips);
        for (var l = 0; l < Layers.Count; l++)
        {
            var layer = Layers[l];
            var clip = layer.CurrentClip;
            if (clip is null)
            {
                continue;
            }

            layer.Time += deltaTime * Speed;
            var weight = l == 0 ? 1f : Math.Clamp(layer.Weight, 0f, 1f);
            if (weight <= 0f)
            {
                continue;
            }

            var t = clip.WrapTime(layer.Time);
            for (var i = 0; i < HumanoidSkeleton.BoneCount; i++)
            {
                if (clip.TrySampleRotation((HumanBodyBones)i, t, out var q))
                {
                    _pose[i] = weight >= 1f ? q : Quaternion.Slerp(_pose[i], q, weight);
                }
            }

            if (clip.TrySampleHipsPosition(t, out var p))
            {
                hipsPosition = Vector3.Lerp(hipsPosition, p, weight);
            }
        }

        for (var i = 0; i < HumanoidSkeleton.BoneCount; i++)
        {
            var bone = skeleton.GetBone((HumanBodyBones)i);
            if (bone is null)
            {
                continue;
            }

            var position = i == (int)HumanBodyBones.Hips ? hipsPosition : skeleton.GetRestLocalPosition((HumanBodyBones)i);
            bone.SetLocalPositionAndRotation(position, _pose[i]);
        }
    }

    /// <summary>Raises the IK pass for each IK layer, then solves and clears the goals.</summary>
    internal void RunIkPass()
    {
        var skeleton = Skeleton;
        if (skeleton is null)
        {
            return;
        }

        for (var l = 0; l < Layers.Count; l++)
        {
            if (!Layers[l].IkPass)
            {
                continue;
            }

            try
            {
                _ikPass.OnNext(l);
                IkPass?.Invoke(l);
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e, $"IK pass of animator on '{Name}'");
            }

            if (!IsActiveAndEnabled)
            {
                return;
            }
        }

        foreach (var limb in HumanoidSkeleton.Limbs)
        {
            var g = (int)limb.Goal;
            if (_goalPositionWeights[g] > 0f)
            {
                TwoBoneIK.Solve(skeleton.Bone(limb.Upper), skeleton.Bone(limb.Mid), skeleton.Bone(limb.End), _goalPositions[g], skeleton.GetBendDirection(limb.Goal), _goalPositionWeights[g]);
            }

            if (_goalRotationWeights[g] > 0f)
            {
                var end = skeleton.Bone(limb.End);
                end.Rotation = Quaternion.Slerp(end.Rotation, _goalRotations[g], _goalRotationWeights[g]);
            }

            _goalPositionWeights[g] = 0f;
            _goalRotationWeights[g] = 0f;
        }
    }

    protected override void OnCreate()
    {
        _parameterChanged.AddTo(this);
        _ikPass.AddTo(this);
        Skeleton = BoneMap.Count > 0 ? HumanoidSkeleton.FromMapping(Transform, BoneMap) : HumanoidSkeleton.AutoMap(Transform);
        for (var l = 0; l < Layers.Count; l++)
        {
            if (Layers[l].DefaultClip is { Length: > 0 } clip)
            {
                Play(clip, l);
            }
        }
    }

    protected override void OnEnabled() => Engine.Animation.Register(this);

    protected override void OnDisabled() => Engine.Animation.Unregister(this);

    private static int GoalIndex(AvatarIKGoal goal) =>
        (uint)goal < 4 ? (int)goal : throw new ArgumentOutOfRangeException(nameof(goal), goal, "expected LeftFoot, RightFoot, LeftHand or RightHand");

    private AnimationClip? FindClip(string name)
    {
        foreach (var clip in Clips)
        {
            if (clip.Name == name)
            {
                return clip;
            }
        }

        return Engine.Assets.Contains(name) ? Engine.Assets.Load<AnimationClip>(name) : null;
    }

    private void SetParameter(string name, AnimatorParameterType type, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        var changed = !_parameters.TryGetValue(name, out var old) || old.Type != type || old.Value != value || type == AnimatorParameterType.Trigger;
        _parameters[name] = (type, value);
        foreach (var mapping in ParameterClips)
        {
            if (mapping.Parameter == name && (type == AnimatorParameterType.Trigger || mapping.Value == value))
            {
                Play(mapping.Clip, mapping.Layer);
                if (type == AnimatorParameterType.Trigger)
                {
                    _parameters[name] = (type, 0f);
                }
            }
        }

        if (changed)
        {
            _parameterChanged.OnNext(name);
        }
    }
}
