using System.Numerics;
using Orvo.Platform.Content;

namespace Orvo.Platform.Animation;

/// <summary>
/// A keyframed humanoid animation: per-bone local rotation keys, optional hips position keys, a length in seconds
/// and a looping flag. Rotations between keys are slerped, positions lerped; before the first key a curve holds its
/// first value and after the last its last. A looping clip wraps its time by <see cref="Length"/>, a one-shot clip
/// holds its end. Keys are read once, on the first sample; change them before that or call <see cref="Invalidate"/>.
/// </summary>
public sealed class AnimationClip : DataAsset
{
    private Prepared? _prepared;

    /// <summary>Length in seconds; 0 means the time of the last key.</summary>
    public float Length { get; set; }

    public bool Loop { get; set; }

    public List<BoneCurve> Bones { get; set; } = [];

    public List<PositionKey> HipsPositions { get; set; } = [];

    /// <summary>The effective length in seconds.</summary>
    public float Duration => Prepare().Length;

    /// <summary>Forgets the prepared keys so the next sample reads the lists again.</summary>
    public void Invalidate() => _prepared = null;

    /// <summary>Checks the keys; throws a <see cref="ContentException"/> naming the asset and the bad key.</summary>
    public void Validate() => Prepare();

    /// <summary>The clip's time for <paramref name="time"/> seconds of playback: wrapped when looping, clamped otherwise.</summary>
    public float WrapTime(float time)
    {
        var length = Prepare().Length;
        if (length <= 0f)
        {
            return 0f;
        }

        if (Loop)
        {
            var t = time % length;
            return t < 0f ? t + length : t;
        }

        return Math.Clamp(time, 0f, length);
    }

    /// <summary>The local rotation of <paramref name="bone"/> at clip time <paramref name="time"/>; false when the clip has no keys for it.</summary>
    public bool TrySampleRotation(HumanBodyBones bone, float time, out Quaternion rotation)
    {
        var prepared = Prepare();
        var curve = (uint)bone < HumanoidSkeleton.BoneCount ? prepared.Rotations[(int)bone] : null;
        if (curve is null)
        {
            rotation = Quaternion.Identity;
            return false;
        }

        var (i, t) = Locate(prepared.RotationTimes[(int)bone]!, time);
        rotation = t <= 0f ? curve[i] : Quaternion.Slerp(curve[i], curve[i + 1], t);
        return true;
    }

    /// <summary>The hips' local position at clip time <paramref name="time"/>; false when the clip has no position keys.</summary>
    public bool TrySampleHipsPosition(float time, out Vector3 position)
    {
        var prepared = Prepare();
        if (prepared.Positions.Length == 0)
        {
            position = Vector3.Zero;
            return false;
        }

        var (i, t) = Locate(prepared.PositionTimes, time);
        position = t <= 0f ? prepared.Positions[i] : Vector3.Lerp(prepared.Positions[i], prepared.Positions[i + 1], t);
        return true;
    }

    // The key at or before `time` and the fraction toward the next one (0 when there is none).
    private static (int Index, float Fraction) Locate(float[] times, float time)
    {
        if (time <= times[0] || times.Length == 1)
        {
            return (0, 0f);
        }

        if (time >= times[^1])
        {
            return (times.Length - 1, 0f);
        }

        var i = Array.BinarySearch(times, time);
        if (i >= 0)
        {
            return (i, 0f);
        }

        var next = ~i;
        var prev = next - 1;
        var span = times[next] - times[prev];
        return (prev, span <= 0f ? 0f : (time - times[prev]) / span);
    }

    private Prepared Prepare()
    {
        if (_prepared is not null)
        {
            return _prepared;
        }

        var file = string.IsNullOrEmpty(Name) ? "clip" : Name;
        var prepared = new Prepared();
        var lastTime = 0f;
        for (var b = 0; b < Bones.Count; b++)
        {
            var curve = Bones[b] ?? throw new ContentException(file, $"Bones[{b}]", "expected a bone curve, found null");
            if ((uint)curve.Bone >= HumanoidSkeleton.BoneCount)
            {
                throw new ContentException(file, $"Bones[{b}].Bone", $"expected a humanoid bone id 0 to 18, found {(int)curve.Bone}");
            }

            if (prepared.Rotations[(int)curve.Bone] is not null)
            {
                throw new ContentException(file, $"Bones[{b}].Bone", $"expected one curve per bone, {curve.Bone} has two");
            }

            if (curve.Keys is not { Count: > 0 })
            {
                throw new ContentException(file, $"Bones[{b}].Keys", "expected at least one key");
            }

            var times = new float[curve.Keys.Count];
            var rotations = new Quaternion[curve.Keys.Count];
            for (var k = 0; k < curve.Keys.Count; k++)
            {
                var key = curve.Keys[k];
                var path = $"Bones[{b}].Keys[{k}]";
                times[k] = CheckTime(file, path, key?.Time ?? float.NaN, k == 0 ? float.NegativeInfinity : times[k - 1]);
                rotations[k] = key!.Rotation is { } q
                    ? (q.LengthSquared() > 1e-12f && float.IsFinite(q.LengthSquared()) ? Quaternion.Normalize(q) : throw new ContentException(file, $"{path}.Rotation", "expected a non-zero quaternion"))
                    : key.Euler is { } e ? Scenes.EulerAngles.ToQuaternion(e) : throw new ContentException(file, path, "expected Euler or Rotation");
            }

            prepared.RotationTimes[(int)curve.Bone] = times;
            prepared.Rotations[(int)curve.Bone] = rotations;
            lastTime = MathF.Max(lastTime, times[^1]);
        }

        prepared.PositionTimes = new float[HipsPositions.Count];
        prepared.Positions = new Vector3[HipsPositions.Count];
        for (var k = 0; k < HipsPositions.Count; k++)
        {
            var key = HipsPositions[k];
            prepared.PositionTimes[k] = CheckTime(file, $"HipsPositions[{k}]", key?.Time ?? float.NaN, k == 0 ? float.NegativeInfinity : prepared.PositionTimes[k - 1]);
            prepared.Positions[k] = key!.Position;
        }

        if (HipsPositions.Count > 0)
        {
            lastTime = MathF.Max(lastTime, prepared.PositionTimes[^1]);
        }

        if (!float.IsFinite(Length) || Length < 0f)
        {
            throw new ContentException(file, "Length", $"expected seconds of 0 or more, found {Length}");
        }

        prepared.Length = Length > 0f ? Length : lastTime;
        _prepared = prepared;
        return prepared;
    }

    private static float CheckTime(string file, string path, float time, float previous)
    {
        if (!float.IsFinite(time) || time < 0f)
        {
            throw new ContentException(file, $"{path}.Time", $"expected seconds of 0 or more, found {time}");
        }

        if (time <= previous)
        {
            throw new ContentException(file, $"{path}.Time", $"expected keys in increasing time, found {time} after {previous}");
        }

        return time;
    }

    private sealed class Prepared
    {
        public readonly float[]?[] RotationTimes = new float[]?[HumanoidSkeleton.BoneCount];
        public readonly Quaternion[]?[] Rotations = new Quaternion[]?[HumanoidSkeleton.BoneCount];
        public float[] PositionTimes = [];
        public Vector3[] Positions = [];
        public float Length;
    }
}
