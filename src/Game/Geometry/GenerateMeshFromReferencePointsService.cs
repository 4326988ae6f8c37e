using System.Numerics;
using Orvo.Geometry;
using Orvo.Platform.Rendering;

/// <summary>
/// Builds closed triangle meshes along a polyline: a chain of boxes for side-view paths in the x-y plane, or one
/// continuous slab hanging below the points. Every triangle faces out of the solid.
/// </summary>
public static class GenerateMeshFromReferencePointsService
{
    private static readonly int[] s_boxTriangles =
    [
        0, 2, 1, 0, 3, 2,
        5, 4, 7, 5, 7, 6,
        8, 10, 9, 8, 11, 10,
        12, 14, 13, 12, 15, 14,
        16, 18, 17, 16, 19, 18,
        20, 22, 21, 20, 23, 22,
    ];

    /// <summary>
    /// One box per step between consecutive points: <paramref name="height"/> thick across the path within the x-y
    /// plane, <paramref name="width"/> deep along z. Each point's section sits half a step before it, so n points give
    /// n − 2 boxes of 24 vertices; fewer than 3 points give an empty mesh.
    /// </summary>
    public static Mesh Generate(Vector3[] points, float width, float height)
    {
        var boxes = Math.Max(points.Length - 2, 0);
        var vertices = new Vector3[24 * boxes];
        var triangles = new int[36 * boxes];
        var uv = new Vector2[24 * boxes];
        var depth = new Vector3(0f, 0f, width * 0.5f);
        Section previous = default;
        for (var i = 0; i < points.Length - 1; i++)
        {
            var step = points[i + 1] - points[i];
            var nrm = VectorRules.Normalize(new Vector2(-step.Y, step.X));
            var across = new Vector3(nrm.X, nrm.Y, 0f) * height * 0.5f;
            var c = points[i] - step * 0.5f;
            var section = new Section(c + across + depth, c - across + depth, c + across - depth, c - across - depth);
            if (i > 0)
            {
                var box = i - 1;
                WriteBox(vertices.AsSpan(24 * box, 24), previous, section);
                var b = 24 * box;
                for (var k = 0; k < 36; k++)
                {
                    triangles[36 * box + k] = b + s_boxTriangles[k];
                }

                var v = 1f - MathF.Abs(i / (float)(points.Length - 1));
                for (var k = 0; k < 24; k++)
                {
                    var vertex = vertices[b + k];
                    var far = VectorRules.Approximately(vertex, section.UpperFar) || VectorRules.Approximately(vertex, previous.UpperFar)
                        || VectorRules.Approximately(vertex, section.LowerFar) || VectorRules.Approximately(vertex, previous.LowerFar);
                    uv[b + k] = new Vector2(far ? 0f : 1f, v);
                }
            }

            previous = section;
        }

        return Build(vertices, triangles, uv);
    }

    /// <summary>
    /// One slab whose upper face passes through the points: <paramref name="width"/> across the path in the
    /// horizontal plane, <paramref name="height"/> downwards, mitred at every point, with texture v running from 1 at
    /// the first point to 0 at the last. Vertices are shared, so the slab shades smoothly.
    /// </summary>
    public static Mesh GenerateToTexture(Vector3[] points, float width, float height)
    {
        var n = points.Length;
        var vertices = new Vector3[4 * n];
        var uv = new Vector2[4 * n];
        var triangles = new List<int>(n > 0 ? 24 * n : 0);
        var down = new Vector3(0f, -height, 0f);
        for (var i = 0; i < n; i++)
        {
            var incoming = i > 0 ? points[i] - points[i - 1] : Vector3.Zero;
            var outgoing = i < n - 1 ? points[i + 1] - points[i] : Vector3.Zero;
            var dir = VectorRules.Normalize(incoming + outgoing);
            var s = new Vector3(dir.Z, 0f, -dir.X) * width * 0.5f;
            var a = 4 * i;
            vertices[a] = points[i] - s;
            vertices[a + 1] = points[i] + s;
            vertices[a + 2] = points[i] - s + down;
            vertices[a + 3] = points[i] + s + down;
            if (i == 0)
            {
                triangles.AddRange([0, 1, 3, 0, 3, 2]);
            }
            else
            {
                triangles.AddRange([
                    a - 4, a, a + 1, a - 4, a + 1, a - 3,
                    a - 3, a + 1, a + 3, a - 3, a + 3, a - 1,
                    a, a - 4, a - 2, a, a - 2, a + 2,
                    a - 1, a + 3, a + 2, a - 1, a + 2, a - 2,
                ]);
                if (i == n - 1)
                {
                    triangles.AddRange([a + 1, a, a + 2, a + 1, a + 2, a + 3]);
                }
            }

            var v = 1f - MathF.Abs(i / (float)(n - 1));
            uv[a] = new Vector2(0f, v);
            uv[a + 1] = new Vector2(1f, v);
            uv[a + 2] = new Vector2(0f, v);
            uv[a + 3] = new Vector2(1f, v);
        }

        return Build(vertices, [.. triangles], uv);
    }

    private static void WriteBox(Span<Vector3> box, Section p, Section s)
    {
        box[0] = p.LowerFar;
        box[1] = p.LowerNear;
        box[2] = p.UpperNear;
        box[3] = p.UpperFar;

        box[4] = s.UpperFar;
        box[5] = s.UpperNear;
        box[6] = s.LowerNear;
        box[7] = s.LowerFar;

        box[8] = s.UpperFar;
        box[9] = p.UpperFar;
        box[10] = p.UpperNear;
        box[11] = s.UpperNear;

        box[12] = s.LowerNear;
        box[13] = p.LowerNear;
        box[14] = p.LowerFar;
        box[15] = s.LowerFar;

        box[16] = s.UpperNear;
        box[17] = p.UpperNear;
        box[18] = p.LowerNear;
        box[19] = s.LowerNear;

        box[20] = p.LowerFar;
        box[21] = p.UpperFar;
        box[22] = s.UpperFar;
        box[23] = s.LowerFar;
    }

    private static Mesh Build(Vector3[] vertices, int[] triangles, Vector2[] uv)
    {
        var mesh = new Mesh { Vertices = vertices, Triangles = triangles, Uv = uv };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The four corners of a cross-section: upper is the left-hand side of the path, far is +z.</summary>
    private readonly record struct Section(Vector3 UpperFar, Vector3 LowerFar, Vector3 UpperNear, Vector3 LowerNear);
}
