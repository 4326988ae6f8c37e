/*
 * Turns a size, offset and scale into a four-corner polygon fixture on the body it is handed;
 * setters mark the collider dirty, which reaches the physics world only while it is registered.
 */
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Orvo.Platform.Physics2D;

/// <summary>A rectangle of full size <see cref="Size"/> centred at <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            // A rejected value throws before the assignment, so the old size stays and nothing is
            // marked dirty.
            _size = float.IsFinite(value.X) && float.IsFinite(value.Y) && value.X > 0 && value.Y > 0
                ? value
                : throw new ArgumentOutOfRangeException(nameof(value), value, "BoxCollider2D.Size must be above 0 on both axes");
            MarkDirty();
        }
    }

    internal override void CreateFixtures(AetherBody body, Func<Vector2, Vector2> place, Vector2 scale)
    {
        // Size (2, 1) at scale (-3, 1) gives half extents (3, 0.5), positive despite the
        // mirroring.
        var half = _size * Vector2.Abs(scale) / 2;
        var corners = new Vertices(4);
        foreach (var corner in (ReadOnlySpan<Vector2>)[new(-half.X, -half.Y), new(half.X, -half.Y), new(half.X, half.Y), new(-half.X, half.Y)])
        {
            var p = place((Offset * scale) + corner);
            corners.Add(new AVector2(p.X, p.Y));
        }

        // Corners are listed counter-clockwise, but a mapping that mirrors would reverse them, so
        // the winding is forced after placing.
        corners.ForceCounterClockWise();
        Configure(body.CreatePolygon(corners, Density));
    }
}
