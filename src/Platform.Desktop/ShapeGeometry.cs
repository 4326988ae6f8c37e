/*
 * Builds positions, normals and 16-bit indices for primitives centred on the origin, with no state
 * kept between calls. Spheres, capsules and cylinders are profiles that Revolve spins about y,
 * while boxes and planes lay out their own vertices. Every shape ends in Finish, which fixes
 * winding from the normals, so the builders may list triangles in either direction but must supply
 * outward normals.
 */
using System.Numerics;

namespace Orvo.Platform.Desktop;

/// <summary>
/// Triangle lists for the primitives, built at their real dimensions (scaling a unit capsule would squash its
/// caps). Winding follows the engine's mesh rule: (b - a) x (c - a) points out of the front face.
/// </summary>
internal static class ShapeGeometry
{
    /// <summary>
    /// Positions and Normals run in parallel; each three Indices form a triangle.
    /// </summary>
    internal readonly record struct Data(Vector3[] Positions, Vector3[] Normals, ushort[] Indices);

    /// <summary>
    /// With the height equal to the diameter the straight part is zero, and Finish drops the flat
    /// band between the two caps.
    /// </summary>
    public static Data Sphere(float radius, int rings = 14, int slices = 24) => Capsule(radius, radius * 2f, rings, slices);

    /// <summary>A capsule along y, <paramref name="height"/> from tip to tip (at least its diameter).</summary>
    public static Data Capsule(float radius, float height, int rings = 14, int slices = 24)
    {
        // Half the straight part: radius 0.5 and height 2 give 0.5. Heights below the diameter
        // clamp to 0 and yield a sphere.
        var half = MathF.Max(height * 0.5f - radius, 0f);
        var profile = new List<(float R, float Y, float NR, float NY)>();
        var hemi = Math.Max(2, rings / 2);
        for (var i = 0; i <= hemi; i++)
        {
            // Runs from 90 degrees at the tip down to 0 at the equator. The default 14 rings give
            // 7 steps, so 8 rows per cap.
            var a = MathF.PI * 0.5f * (1f - i / (float)hemi);
            profile.Add((radius * MathF.Cos(a), half + radius * MathF.Sin(a), MathF.Cos(a), MathF.Sin(a)));
        }

        // Starts with the equator again, at -half; the band between the two equator rows is the
        // straight side.
        for (var i = 0; i <= hemi; i++)
        {
            var a = -MathF.PI * 0.5f * i / hemi;
            profile.Add((radius * MathF.Cos(a), -half + radius * MathF.Sin(a), MathF.Cos(a), MathF.Sin(a)));
        }

        return Revolve(profile, slices);
    }

    /// <summary>A closed cylinder along y with flat caps and hard rims.</summary>
    public static Data Cylinder(float radius, float height, int slices = 24)
    {
        var h = height * 0.5f;
        // Each rim appears twice with different normals, which keeps the edge hard. The rows of
        // radius 0 close the caps.
        List<(float, float, float, float)> profile =
        [
            (0f, h, 0f, 1f), (radius, h, 0f, 1f),
            (radius, h, 1f, 0f), (radius, -h, 1f, 0f),
            (radius, -h, 0f, -1f), (0f, -h, 0f, -1f),
        ];
        return Revolve(profile, slices);
    }

    /// <summary>A box of full <paramref name="size"/> whose edges and corners are rounded by <paramref name="corner"/>.</summary>
    public static Data RoundedBox(Vector3 size, float corner, int arcSteps = 3)
    {
        var h = size * 0.5f;
        // Limits rounding to half the shortest side: size (2, 1, 4) with corner 0.8 gets 0.5.
        var r = Math.Clamp(corner, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        var steps = r > 0f ? arcSteps : 0;
        // Grid coordinates along one edge, dense near the ends where the surface bends. For half
        // 1, r 0.5 and 3 steps: -1, -0.933, -0.75, -0.5, then the same mirrored. With r 0 only the
        // two ends remain.
        float[] Axis(float half)
        {
            var list = new List<float> { -half };
            for (var i = 1; i <= steps; i++)
            {
                list.Add(-half + r * (1f - MathF.Cos(MathF.PI * 0.5f * i / steps)));
            }

            var mirrored = list.Select(v => -v).Reverse().ToList();
            // When r equals half, both lists meet at 0, and the duplicate is skipped.
            if (mirrored[0] - list[^1] > 1e-6f)
            {
                list.AddRange(mirrored);
            }
            else
            {
                list.AddRange(mirrored.Skip(1));
            }

            return [.. list];
        }

        var xs = Axis(h.X);
        var ys = Axis(h.Y);
        var zs = Axis(h.Z);
        // The box that holds the centres of the corner spheres.
        var inner = Vector3.Max(h - new Vector3(r), Vector3.Zero);
        for (var axis = 0; axis < 3; axis++)
        {
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var (us, vs) = axis switch { 0 => (ys, zs), 1 => (xs, zs), _ => (xs, ys) };
                var faceNormal = axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ } * sign;
                var start = positions.Count;
                foreach (var u in us)
                {
                    foreach (var v in vs)
                    {
                        var p = axis switch
                        {
                            0 => new Vector3(sign * h.X, u, v),
                            1 => new Vector3(u, sign * h.Y, v),
                            _ => new Vector3(u, v, sign * h.Z),
                        };
                        // Pulls the grid point into the inner box, then pushes it out by r. On the
                        // flat middle of a face this returns p itself; for half size 1 and r 0.5
                        // the corner (1, 1, 1) moves to about 0.789 on each axis.
                        var core = Vector3.Clamp(p, -inner, inner);
                        var d = p - core;
                        var n = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : faceNormal;
                        positions.Add(r > 0f ? core + n * r : p);
                        normals.Add(r > 0f ? n : faceNormal);
                    }
                }

                for (var i = 0; i + 1 < us.Length; i++)
                {
                    for (var j = 0; j + 1 < vs.Length; j++)
                    {
                        // Vertices were added with v running fastest, so the next u row lies
                        // vs.Length further on.
                        var a = start + i * vs.Length + j;
                        var b = a + vs.Length;
                        indices.AddRange([a, b, b + 1, a, b + 1, a + 1]);
                    }
                }
            }
        }

        return Finish(positions, normals, indices);
    }

    /// <summary>A flat square in the x-z plane facing +y.</summary>
    public static Data Plane(float sizeX, float sizeZ)
    {
        var x = sizeX * 0.5f;
        var z = sizeZ * 0.5f;
        List<Vector3> positions = [new(-x, 0, -z), new(x, 0, -z), new(x, 0, z), new(-x, 0, z)];
        List<Vector3> normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        // As listed, both triangles face -y; Finish swaps them to match the upward normals.
        return Finish(positions, normals, [0, 1, 2, 0, 2, 3]);
    }

    // Spins a profile (radius, y, normal radius, normal y) about the y axis.
    private static Data Revolve(List<(float R, float Y, float NR, float NY)> profile, int slices)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        foreach (var (r, y, nr, ny) in profile)
        {
            // The seam column is stored twice, at 0 and at the full turn, so no index has to wrap;
            // 24 slices make rows of 25.
            for (var s = 0; s <= slices; s++)
            {
                var a = 2f * MathF.PI * s / slices;
                var (sin, cos) = MathF.SinCos(a);
                positions.Add(new Vector3(r * cos, y, r * sin));
                normals.Add(Vector3.Normalize(new Vector3(nr * cos, ny, nr * sin)));
            }
        }

        var row = slices + 1;
        // Where a row has radius 0, one triangle of each quad collapses and is dropped by Finish.
        for (var i = 0; i + 1 < profile.Count; i++)
        {
            for (var s = 0; s < slices; s++)
            {
                var a = i * row + s;
                var b = a + row;
                indices.AddRange([a, b, b + 1, a, b + 1, a + 1]);
            }
        }

        return Finish(positions, normals, indices);
    }

    // Drops degenerate triangles and turns each remaining one so that its face points along its vertex normals.
    private static Data Finish(List<Vector3> positions, List<Vector3> normals, List<int> indices)
    {
        if (positions.Count > ushort.MaxValue)
        {
            throw new InvalidOperationException($"a shape of {positions.Count} vertices does not fit 16-bit indices");
        }

        var result = new List<ushort>(indices.Count);
        for (var i = 0; i + 2 < indices.Count; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            // The cross product's length is twice the area, so triangles below about 5e-8 are
            // dropped. Their vertices stay in the arrays.
            if (face.LengthSquared() < 1e-14f)
            {
                continue;
            }

            // Swapping two corners reverses the face when it points against its summed normals.
            if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0f)
            {
                (b, c) = (c, b);
            }

            result.AddRange([(ushort)a, (ushort)b, (ushort)c]);
        }

        return new Data([.. positions], [.. normals], [.. result]);
    }
}
