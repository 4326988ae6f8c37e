/*
 * Checks the vertex and index data that ShapeGeometry generates for the built-in shapes. A theory
 * builds the shapes by name and tests the winding of their triangles, and two further tests
 * measure the extents of the capsule and the rounded box. The data is examined directly, so no
 * window is needed.
 */
using System.Numerics;

namespace Orvo.Platform.Desktop.Tests;

public sealed class ShapeGeometryTests
{
    public static TheoryData<string> Shapes => ["sphere", "capsule", "cylinder", "box", "sharp box", "plane"];

    /// <summary>
    /// Names without an arm of their own build the plane, so a shape added to Shapes needs an arm
    /// here too, or the plane is tested under its name.
    /// </summary>
    private static ShapeGeometry.Data Build(string name) => name switch
    {
        "sphere" => ShapeGeometry.Sphere(0.7f),
        "capsule" => ShapeGeometry.Capsule(0.3f, 2f),
        "cylinder" => ShapeGeometry.Cylinder(0.4f, 1.5f),
        "box" => ShapeGeometry.RoundedBox(new Vector3(1f, 2f, 0.5f), 0.1f),
        "sharp box" => ShapeGeometry.RoundedBox(new Vector3(1f, 2f, 0.5f), 0f),
        _ => ShapeGeometry.Plane(3f, 2f),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryTriangleFacesOutwardUnderTheEngineWindingRule(string name)
    {
        var data = Build(name);
        Assert.NotEmpty(data.Indices);
        for (var i = 0; i < data.Indices.Length; i += 3)
        {
            var a = data.Positions[data.Indices[i]];
            var b = data.Positions[data.Indices[i + 1]];
            var c = data.Positions[data.Indices[i + 2]];
            // Swapping two corners reverses this vector, so its direction reveals the winding. A
            // triangle with no area gives a zero vector and fails the strict comparison below.
            var face = Vector3.Cross(b - a, c - a);
            var centre = (a + b + c) / 3f;

            // Convex shapes centred on the origin: the front face points away from the centre (the plane: up).
            var outward = name == "plane" ? Vector3.UnitY : centre;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{name} triangle {i / 3} faces inward");
        }
    }

    [Theory]
    [InlineData(0.3f, 2f)]
    [InlineData(0.5f, 0.4f)]
    public void CapsuleKeepsItsRadiusAndTipToTipLength(float radius, float height)
    {
        var data = ShapeGeometry.Capsule(radius, height);
        // A capsule cannot be shorter than its two round ends: radius 0.5 with height 0.4 is
        // raised to 1, putting the tips at 0.5 and -0.5.
        var expectedHeight = MathF.Max(height, radius * 2f);
        Assert.Equal(expectedHeight / 2f, data.Positions.Max(p => p.Y), 1e-4f);
        Assert.Equal(-expectedHeight / 2f, data.Positions.Min(p => p.Y), 1e-4f);
        Assert.Equal(radius, data.Positions.Max(p => new Vector2(p.X, p.Z).Length()), 1e-4f);
    }

    [Fact]
    public void RoundedBoxStaysInsideItsSizeAndRoundsItsCorners()
    {
        // The size is the full extent, so the limits below are its halves. A corner rounded by 0.2
        // stays about 0.2 x (1.732 - 1) = 0.146 from the sharp one, well beyond the 0.05 tested.
        var data = ShapeGeometry.RoundedBox(new Vector3(1f, 2f, 0.5f), 0.2f);
        Assert.Equal(0.5f, data.Positions.Max(p => p.X), 1e-4f);
        Assert.Equal(1f, data.Positions.Max(p => p.Y), 1e-4f);
        Assert.Equal(0.25f, data.Positions.Max(p => p.Z), 1e-4f);

        // The sharp corner (0.5, 1, 0.25) is cut off by the rounding.
        Assert.DoesNotContain(data.Positions, p => Vector3.Distance(p, new Vector3(0.5f, 1f, 0.25f)) < 0.05f);
    }
}
