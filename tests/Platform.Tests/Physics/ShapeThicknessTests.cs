/*
 * Checks the inner radius that ShapeThickness reports, exactly for primitives and within bounds
 * for convex hulls. The hull cases build a slab mesh with Slab at several angles and distances
 * from the origin, as neither may make it seem thicker.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Orvo.Platform.Physics;
using Orvo.Platform.Rendering;

namespace Orvo.Platform.Tests.Physics;

/// <summary>The thickness that decides when a continuous body is swept must never be more than the shape's.</summary>
public sealed class ShapeThicknessTests
{
    [Fact]
    public void PrimitivesAreExact()
    {
        Assert.Equal(0.11f, ShapeThickness.InnerRadius(new SphereShape(0.11f)), 5);
        Assert.Equal(0.04f, ShapeThickness.InnerRadius(new CapsuleShape(0.04f, 0.3f)), 5);
        // Half the shortest side: 0.05 / 2.
        Assert.Equal(0.025f, ShapeThickness.InnerRadius(new BoxShape(1f, 0.05f, 0.4f)), 5);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 0f)]
    [InlineData(17f, 100f)] // a drawn segment far along a long stroke
    [InlineData(-65f, -250f)]
    public void ASlantedSlabIsNeverThickerThanItIs(float degrees, float offset)
    {
        // A drawn line's segment: 0.15 long, 0.14 across, 0.5 deep, slanted in the x-y plane.
        var mesh = Slab(0.15f, 0.07f, 0.25f, degrees * MathF.PI / 180f, new Vector3(offset, offset / 2, 0));
        var points = mesh.Vertices.Select(v => (JVector)v).ToArray();
        var hull = new PointCloudShape(points);

        var radius = ShapeThickness.HullInnerRadius(hull, mesh, Vector3.One);

        // The slab is 0.14 at its narrowest, so its true inner radius is 0.07. The upper bound
        // adds only rounding slack, while an estimate down to half the true value is accepted.
        Assert.InRange(radius, 0.035f, 0.0701f);
    }

    private static Mesh Slab(float halfLength, float halfWidth, float halfDepth, float angle, Vector3 at)
    {
        var along = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
        var across = new Vector3(-along.Y, along.X, 0);
        var vertices = new Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // The bits of i pick the corner: 4 the far end, 1 the negative side across, 2 the
            // positive depth. Corner 5 is thus far end, negative side, negative depth. Triangles
            // below relies on this numbering.
            vertices[i] = at + (along * ((i & 4) != 0 ? halfLength : -halfLength)) + (across * ((i & 1) != 0 ? -halfWidth : halfWidth)) + new Vector3(0, 0, (i & 2) != 0 ? halfDepth : -halfDepth);
        }

        return new Mesh
        {
            Vertices = vertices,
            Triangles = [0, 1, 3, 0, 3, 2, 0, 2, 4, 2, 6, 4, 0, 4, 1, 1, 4, 5, 3, 1, 7, 1, 5, 7, 2, 3, 6, 3, 7, 6, 5, 4, 7, 7, 4, 6],
        };
    }
}
