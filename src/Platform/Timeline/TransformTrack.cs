using System.Numerics;
using Orvo.Platform.Scenes;
using Orvo.Platform.Tweening;

namespace Orvo.Platform.Timeline;

/// <summary>
/// Moves its target's local position and rotation along keys sorted by time: before the first key it holds the
/// first, after the last the last; in between it blends (rotations spherically) by the arriving key's ease.
/// </summary>
public sealed class TransformTrack : TimelineTrack
{
    public List<TransformKey> Keys = [];

    public bool AnimatePosition = true;

    public bool AnimateRotation = true;

    public override double EndTime => Keys.Count == 0 ? 0 : Keys[^1].Time;

    /// <summary>The pose at <paramref name="time"/>.</summary>
    public (Vector3 Position, Quaternion Rotation) Sample(double time)
    {
        if (Keys.Count == 0)
        {
            return (Vector3.Zero, Quaternion.Identity);
        }

        if (time <= Keys[0].Time)
        {
            return (Keys[0].Position, EulerAngles.ToQuaternion(Keys[0].Rotation));
        }

        for (var i = 1; i < Keys.Count; i++)
        {
            var b = Keys[i];
            if (time < b.Time)
            {
                var a = Keys[i - 1];
                var span = b.Time - a.Time;
                var t = b.Ease.Evaluate(span <= 0 ? 1f : (float)((time - a.Time) / span));
                return (Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(EulerAngles.ToQuaternion(a.Rotation), EulerAngles.ToQuaternion(b.Rotation), t));
            }
        }

        return (Keys[^1].Position, EulerAngles.ToQuaternion(Keys[^1].Rotation));
    }

    internal void Apply(Transform transform, double time)
    {
        var (position, rotation) = Sample(time);
        if (AnimatePosition && AnimateRotation)
        {
            transform.SetLocalPositionAndRotation(position, rotation);
        }
        else if (AnimatePosition)
        {
            transform.LocalPosition = position;
        }
        else if (AnimateRotation)
        {
            transform.LocalRotation = rotation;
        }
    }
}
