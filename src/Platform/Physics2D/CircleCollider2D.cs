/*
 * Builds one circle fixture from a radius, offset and scale; Configure then applies the shared
 * material settings and records the fixture on this collider.
 */
using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Orvo.Platform.Physics2D;

/// <summary>A circle centred at <see cref="Collider2D.Offset"/>; a non-uniform scale uses its larger axis.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = float.IsFinite(value) && value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "CircleCollider2D.Radius must be above 0");
            MarkDirty();
        }
    }

    internal override void CreateFixtures(AetherBody body, Func<Vector2, Vector2> place, Vector2 scale)
    {
        var s = Vector2.Abs(scale);
        // The offset keeps the scale's sign, so mirroring moves the centre across the origin,
        // while the radius uses absolute values: 0.5 at scale (-2, 1) gives 1.
        var center = place(Offset * scale);
        Configure(body.CreateCircle(_radius * MathF.Max(s.X, s.Y), Density, new AVector2(center.X, center.Y)));
    }
}
