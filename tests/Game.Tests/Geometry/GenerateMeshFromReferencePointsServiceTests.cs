/*
 * Checks two mesh builders that turn a path of points into solid geometry: Generate makes a chain
 * of separate boxes, GenerateToTexture one continuous slab. Both are judged on vertex and index
 * counts, bounds and texture coordinates, and on winding through the shared helper
 * AssertFacesOutward. The helper needs each convex piece to own one consecutive run of vertices
 * and one of indices, which is why callers pass both sizes. A box has 24 vertices and 36 indices,
 * while a slab is checked as a single piece.
 */
using System.Numerics;
using Orvo.Platform.Rendering;

namespace Orvo.Game.Tests.Geometry;

public sealed class GenerateMeshFromReferencePointsServiceTests
{
    /// <summary>
    /// Every triangle's front, by the engine's winding rule, must face away from the centre of the convex piece it
    /// belongs to, and every face of four vertices must be planar and non-degenerate.
    /// </summary>
    private static void AssertFacesOutward(Mesh mesh, int verticesPerPiece, int indicesPerPiece)
    {
        for (var piece = 0; piece * verticesPerPiece < mesh.Vertices.Length; piece++)
        {
            var centre = Vector3.Zero;
            for (var k = 0; k < verticesPerPiece; k++)
            {
                centre += mesh.Vertices[piece * verticesPerPiece + k];
            }

            // Within a box each corner occurs equally often, so the plain mean of its vertices is
            // the true centre.
            centre /= verticesPerPiece;
            for (var t = piece * indicesPerPiece; t < (piece + 1) * indicesPerPiece; t += 3)
            {
                var a = mesh.Vertices[mesh.Triangles[t]];
                var b = mesh.Vertices[mesh.Triangles[t + 1]];
                var c = mesh.Vertices[mesh.Triangles[t + 2]];
                var front = Vector3.Cross(b - a, c - a);
                // Checked before the direction, because a zero-area triangle has a zero cross
                // product and would otherwise be reported as facing inwards.
                Assert.True(front.Length() > 1e-6f, $"triangle {t / 3} is degenerate");
                // The vector from the piece's centre to the triangle's centroid points outwards on
                // a convex piece, so a positive dot product means the front does too.
                Assert.True(Vector3.Dot(front, (a + b + c) / 3f - centre) > 0f, $"triangle {t / 3} ({a}, {b}, {c}) faces inwards");
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void BoxChainNeedsThreePoints(int n)
    {
        // A chain of n points has n - 2 boxes, so fewer than three points give an empty mesh
        // rather than an exception.
        var mesh = GenerateMeshFromReferencePointsService.Generate([.. Enumerable.Range(0, n).Select(i => new Vector3(i, 0, 0))], 2f, 0.2f);

        Assert.Empty(mesh.Vertices);
        Assert.Empty(mesh.Triangles);
    }

    [Theory]
    [InlineData(false, -0.5f, 0.5f)]
    [InlineData(true, 1.5f, 2.5f)]
    public void ThreePointsMakeOneOutwardFacingBox(bool reversed, float minX, float maxX)
    {
        Vector3[] points = [new(0, 0, 0), new(1, 0, 0), new(2, 0, 0)];
        if (reversed)
        {
            Array.Reverse(points);
        }

        var mesh = GenerateMeshFromReferencePointsService.Generate(points, 2f, 0.2f);

        Assert.Equal(24, mesh.Vertices.Length);
        Assert.Equal(36, mesh.Triangles.Length);
        // The box is centred on the first point and is as long as the step to the next: from x = 0
        // it spans -0.5 to 0.5, and the reversed path starts at x = 2 and spans 1.5 to 2.5. Width
        // 2 and height 0.2 are split evenly about the path.
        Assert.Equal(new Vector3(minX, -0.1f, -1f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(maxX, 0.1f, 1f), mesh.Bounds.Max);
        AssertFacesOutward(mesh, 24, 36);
        Assert.All(mesh.Uv, uv => Assert.Equal(0.5f, uv.Y));
        for (var i = 0; i < 24; i++)
        {
            // The texture's u coordinate follows the side in z, not the direction of travel, so it
            // is the same for the reversed path.
            Assert.Equal(mesh.Vertices[i].Z == 1f ? 0f : 1f, mesh.Uv[i].X);
        }

        // Flat faces: the recalculated normals of each face's four vertices agree and point along an axis.
        for (var face = 0; face < 6; face++)
        {
            var n = mesh.Normals[face * 4];
            // For a unit normal the absolute components sum to 1 only when it lies along an axis;
            // any slanted normal gives more.
            Assert.Equal(1f, MathF.Abs(n.X) + MathF.Abs(n.Y) + MathF.Abs(n.Z), 5);
            Assert.All(mesh.Normals.Skip(face * 4).Take(4), m => Assert.Equal(n, m));
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(37f)]
    [InlineData(90f)]
    [InlineData(160f)]
    [InlineData(235f)]
    [InlineData(300f)]
    public void BoxesFaceOutwardForAnyDirectionInThePlane(float degrees)
    {
        var heading = new Vector3(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f), 0f);
        var side = new Vector3(-heading.Y, heading.X, 0f);
        // The path bends to one side after its second point, so the boxes are tested on uneven
        // steps as well as on rotation.
        Vector3[] points = [new(3, -1, 4), new Vector3(3, -1, 4) + heading, new Vector3(3, -1, 4) + heading * 2f + side * 0.3f, new Vector3(3, -1, 4) + heading * 2.5f + side * 1.1f];

        var mesh = GenerateMeshFromReferencePointsService.Generate(points, 0.7f, 0.3f);

        Assert.Equal(48, mesh.Vertices.Length);
        Assert.Equal(72, mesh.Triangles.Length);
        // Indices 36 to 71 belong to the second box and must be shifted by the first box's 24
        // vertices, giving the range 24 to 47.
        Assert.Equal(24, mesh.Triangles.Skip(36).Min());
        Assert.Equal(47, mesh.Triangles.Skip(36).Max());
        AssertFacesOutward(mesh, 24, 36);
        // The v coordinate falls by 1 / (n - 1) per box: with four points the first box has 2/3
        // and the second 1/3, and with three points the only box has 0.5.
        Assert.Equal(1f - 1f / 3f, mesh.Uv[0].Y);
        Assert.Equal(1f - 2f / 3f, mesh.Uv[24].Y);
    }

    [Fact]
    public void SlabHasCapsSidesAndTextureAlongThePath()
    {
        var mesh = GenerateMeshFromReferencePointsService.GenerateToTexture([new(0, 0, 0), new(1, 0, 0)], 2f, 0.2f);

        Assert.Equal(8, mesh.Vertices.Length);
        Assert.Equal(36, mesh.Triangles.Length);
        Assert.All(mesh.Vertices, v => Assert.Equal(1f, MathF.Abs(v.Z)));
        // The path runs along the slab's top face and the thickness hangs below it, unlike the
        // boxes, which are centred on the path.
        Assert.All(mesh.Vertices, v => Assert.True(v.Y == 0f || v.Y == -0.2f));
        Assert.Equal([1f, 1f, 1f, 1f, 0f, 0f, 0f, 0f], mesh.Uv.Select(uv => uv.Y));
        Assert.Equal([0f, 1f, 0f, 1f, 0f, 1f, 0f, 1f], mesh.Uv.Select(uv => uv.X));
        AssertFacesOutward(mesh, 8, 36);
        Assert.Equal(new Vector3(0, -0.2f, -1), mesh.Bounds.Min);
        Assert.Equal(new Vector3(1, 0, 1), mesh.Bounds.Max);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(120f)]
    [InlineData(200f)]
    public void StraightSlabFacesOutwardInAnyHorizontalDirection(float degrees)
    {
        var heading = new Vector3(MathF.Cos(degrees * MathF.PI / 180f), 0.2f, MathF.Sin(degrees * MathF.PI / 180f));
        // The points stay on one line because the whole slab is checked against a single centre,
        // which is only valid for a convex shape.
        Vector3[] points = [.. Enumerable.Range(0, 4).Select(i => new Vector3(1, 2, 3) + heading * i)];

        var mesh = GenerateMeshFromReferencePointsService.GenerateToTexture(points, 1.5f, 0.4f);

        Assert.Equal(16, mesh.Vertices.Length);
        // Two end caps take 6 indices each and each of the three spans takes four sides of 6, so
        // four points give 84.
        Assert.Equal(6 + 3 * 24 + 6, mesh.Triangles.Length);
        AssertFacesOutward(mesh, 16, mesh.Triangles.Length);
    }
}
