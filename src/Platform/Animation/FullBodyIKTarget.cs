using System.Numerics;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Animation;

/// <summary>
/// One target of a <see cref="FullBodyIK"/>: a transform to follow (usually an anchor the player drags) or, when
/// none is set, a raw world position and rotation. A target takes part once it has a live transform or a raw
/// position has been set; its weights scale the solver's master weight.
/// </summary>
public sealed class FullBodyIKTarget
{
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private bool _hasRaw;

    /// <summary>The transform to follow; takes precedence over <see cref="Position"/> while its object exists.</summary>
    public Transform? Target { get; set; }

    /// <summary>World position used when there is no <see cref="Target"/>; setting it makes the target take part.</summary>
    public Vector3 Position
    {
        get => _position;
        set
        {
            _position = value;
            _hasRaw = true;
        }
    }

    /// <summary>World rotation used when there is no <see cref="Target"/>.</summary>
    public Quaternion Rotation
    {
        get => _rotation;
        set => _rotation = Quaternion.Normalize(value);
    }

    /// <summary>0..1, how far the bone goes from its animated position toward the target.</summary>
    public float PositionWeight { get; set; } = 1f;

    /// <summary>0..1, how far the bone turns from its animated rotation toward the target's rotation; used for hands, feet, pelvis and head.</summary>
    public float RotationWeight { get; set; }

    /// <summary>Whether the target takes part in the solve.</summary>
    public bool IsSet => Target is { Owner.IsDestroyed: false } || _hasRaw;

    public Vector3 CurrentPosition => Target is { Owner.IsDestroyed: false } t ? t.Position : _position;

    public Quaternion CurrentRotation => Target is { Owner.IsDestroyed: false } t ? t.Rotation : _rotation;

    /// <summary>Forgets the transform and the raw position; the target stops taking part.</summary>
    public void Clear()
    {
        Target = null;
        _hasRaw = false;
    }
}
