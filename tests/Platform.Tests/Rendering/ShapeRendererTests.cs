/*
 * Checks the bounds of shape renderers, the limits on corner radius and the fading of blob
 * shadows. The Shape helper places one renderer under a parent at x = 10 and configures it while
 * the scene is built; the caller disposes the returned harness. The shadow test calls ShapeMath
 * directly and needs no scene.
 */
using System.Numerics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Tests.Rendering;

public sealed class ShapeRendererTests
{
    /// <summary>
    /// Extents are half sizes. One set of dimensions serves all kinds: box and plane use Size, with
    /// the plane flat in y, and the round kinds use Radius and Height. The capsule's height of 3
    /// includes its caps, hence 1.5.
    /// </summary>
    public static TheoryData<ShapeKind, Vector3> LocalBoundsCases => new()
    {
        { ShapeKind.Box, new Vector3(1f, 2f, 3f) },
        { ShapeKind.Sphere, new Vector3(0.5f, 0.5f, 0.5f) },
        { ShapeKind.Capsule, new Vector3(0.5f, 1.5f, 0.5f) },
        { ShapeKind.Cylinder, new Vector3(0.5f, 1.5f, 0.5f) },
        { ShapeKind.Plane, new Vector3(1f, 0f, 3f) },
    };

    [Theory]
    [MemberData(nameof(LocalBoundsCases))]
    public void LocalBoundsFollowTheShapesDimensions(ShapeKind kind, Vector3 extents)
    {
        using var game = Shape(out var shape, s =>
        {
            s.Shape = kind;
            s.Size = new Vector3(2f, 4f, 6f);
            s.Radius = 0.5f;
            s.Height = 3f;
        });
        Assert.Equal(extents, shape.LocalBounds.Extents);
    }

    [Fact]
    public void WorldBoundsFollowRotationScaleAndParent()
    {
        using var game = Shape(out var shape, s =>
        {
            s.Shape = ShapeKind.Capsule;
            s.Radius = 0.25f;
            s.Height = 2f;
            s.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            s.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        });
        // Local extents (0.25, 1, 0.25) double to (0.5, 2, 0.5), and the quarter turn about z
        // swaps x and y to give (2, 0.5, 0.5).
        var bounds = shape.WorldBounds;

        // Lying along x after the quarter turn, twice the size, around the parent's offset.
        Assert.True(Vector3.Distance(new Vector3(10f, 0f, 0f), bounds.Center) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(2f, 0.5f, 0.5f), bounds.Extents) < 1e-4f, bounds.Extents.ToString());
    }

    [Fact]
    public void CornerRadiusNeverExceedsHalfTheSmallestSide()
    {
        using var game = Shape(out var shape, s =>
        {
            s.Size = new Vector3(1f, 0.2f, 1f);
            s.CornerRadius = 0.5f;
        });
        // The smallest side is 0.2, so the requested 0.5 reads back as 0.1. A negative radius
        // reads back as 0.
        Assert.Equal(0.1f, shape.CornerRadius, 1e-6f);
        shape.CornerRadius = -1f;
        Assert.Equal(0f, shape.CornerRadius);
    }

    /// <summary>
    /// Opacity follows 0.45 * (1 - height / 2.5) squared: at 1.25 that is 0.45 * 0.25 = 0.1125,
    /// where a linear fade would give 0.225. The case at 10 shows that it stays 0 beyond 2.5, where
    /// the bare square would grow again.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.45f)]
    [InlineData(1.25f, 0.1125f)]
    [InlineData(2.5f, 0f)]
    [InlineData(10f, 0f)]
    public void BlobShadowFadesAsTheCasterRises(float height, float opacity)
    {
        // The centre is raised by the half height of 0.5, so the caster's underside is at exactly
        // the given height. The radius must cover the wider half extent, 0.5 in x.
        var caster = new Bounds(new Vector3(0f, height + 0.5f, 0f), new Vector3(0.5f, 0.5f, 0.3f));
        var (radius, alpha) = ShapeMath.BlobShadow(caster, floorY: 0f);
        Assert.Equal(opacity, alpha, 1e-4f);
        Assert.True(radius >= 0.5f);
    }

    private static HeadlessHarness Shape(out ShapeRenderer shape, Action<ShapeRenderer> configure)
    {
        // Stands in for the out parameter, which the lambda cannot capture.
        ShapeRenderer? made = null;
        var game = new HeadlessHarness(new CodeSceneSource().Add("S", scene =>
        {
            var parent = scene.CreateObject("parent");
            parent.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
            made = scene.CreateObject("shape", parent.Transform).AddComponent<ShapeRenderer>();
            configure(made);
        })).Start("S");
        shape = made!;
        return game;
    }
}
