using System.Numerics;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Tweening;

/// <summary>
/// Shakes a local rotation through a precomputed, seeded series of Euler offsets that ends at zero. The offset is
/// applied relative to the previous frame's offset, so shakes started on top of each other add up and each one
/// takes away exactly what it added.
/// </summary>
internal sealed class RotationShakeTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3[] _points;
    private Quaternion _applied = Quaternion.Identity;

    public RotationShakeTween(Transform transform, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, int seed)
        : base(transform, duration, 0f)
    {
        _transform = transform;
        var count = Math.Max(2, (int)MathF.Round(Math.Max(1, vibrato) * Math.Max(0f, duration)));
        _points = new Vector3[count + 1];
        var random = new Random(seed);
        var r = Math.Clamp(randomness, 0f, 180f) / 180f;
        for (var i = 1; i < count; i++)
        {
            var decay = fadeOut ? 1f - (i - 1) / (float)(count - 1) : 1f;
            var sign = i % 2 == 1 ? 1f : -1f;
            _points[i] = strength * decay * new Vector3(
                sign * (1f - r) + r * (float)(random.NextDouble() * 2.0 - 1.0),
                sign * (1f - r) + r * (float)(random.NextDouble() * 2.0 - 1.0),
                sign * (1f - r) + r * (float)(random.NextDouble() * 2.0 - 1.0));
        }

        SetEase(Ease.Linear);
    }

    private protected override void Begin() => _applied = Quaternion.Identity;

    private protected override void Apply(float t)
    {
        var segments = _points.Length - 1;
        var x = Math.Clamp(t, 0f, 1f) * segments;
        var i = Math.Min((int)x, segments - 1);
        var offset = t >= 1f ? Vector3.Zero : Vector3.Lerp(_points[i], _points[i + 1], x - i);
        var q = EulerAngles.ToQuaternion(offset);
        _transform.LocalRotation = _transform.LocalRotation * Quaternion.Inverse(_applied) * q;
        _applied = q;
    }

    private protected override bool TargetIsDestroyed() => _transform.Owner.IsDestroyed;
}
