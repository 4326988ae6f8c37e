/*
 * Checks that the bounds CasterGroups computes for groups of shadow casters are large enough.
 * Random capsules and sample points are fed to a copy of the shader's darkening formula, and each
 * point a caster darkens must lie within the reach of that caster's group, measured across the
 * light. A second test covers groups that hold no caster.
 */
using System.Numerics;

namespace Orvo.Platform.Desktop.Tests;

public sealed class CasterGroupsTests
{
    // The lit shader's darkening of point p by one caster (segment a-b of radius r), written out again here.
    private static float Occlusion(Vector3 p, Vector3 a, Vector3 b, float r, Vector3 toLight)
    {
        var pa = a - p;
        var pb = b - p;
        var ta = Vector3.Dot(pa, toLight);
        var tb = Vector3.Dot(pb, toLight);
        // Removes the part along the light, leaving offsets in the plane across it; toLight must
        // therefore have length 1.
        var a2 = pa - ta * toLight;
        var ab = pb - tb * toLight - a2;
        // Position of the nearest point on the flattened segment, 0 at a and 1 at b. The small
        // floor avoids dividing by zero when the segment runs parallel to the light.
        var h = Math.Clamp(Vector3.Dot(-a2, ab) / MathF.Max(Vector3.Dot(ab, ab), 1e-6f), 0f, 1f);
        var dist = (a2 + ab * h).Length();
        var height = ta + (tb - ta) * h;
        // The caster is level with the point or behind it as seen from the light, so it cannot
        // shade it.
        if (height <= 0f)
        {
            return 0f;
        }

        // The shadow widens with height. For r 0.2 at height 2, rr is 0.32: darkening is full up
        // to 0.096, gone from 0.384, and at most 0.6 * 0.5 = 0.3.
        var rr = r * (1f + 0.3f * height);
        var edge = Math.Clamp((dist - rr * 0.3f) / (rr * 1.2f - rr * 0.3f), 0f, 1f);
        return (1f - edge * edge * (3f - 2f * edge)) * 0.6f * Math.Clamp(1f - height / 4f, 0f, 1f);
    }

    [Theory]
    [InlineData(50f, 30f)]
    [InlineData(89f, 0f)]
    [InlineData(20f, -70f)]
    public void EveryPointACasterDarkensLiesInsideItsGroupsBound(float pitch, float yaw)
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, 0f);
        var toLight = -Vector3.Transform(Vector3.UnitZ, rotation);
        var random = new Random(7);
        var a = new Vector4[10];
        var b = new Vector4[10];
        for (var i = 0; i < a.Length; i++)
        {
            var centre = new Vector3(random.NextSingle() * 4f - 2f, 0.3f + random.NextSingle() * 2f, random.NextSingle() * 2f - 1f);
            var half = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 0.8f;
            var radius = 0.05f + random.NextSingle() * 0.3f;
            // The radius travels in the W of the first end only.
            a[i] = new Vector4(centre + half, radius);
            b[i] = new Vector4(centre - half, 0f);
        }

        var groups = new Vector4[4];
        CasterGroups.Bound(a, b, toLight, groups);

        var darkened = 0;
        for (var n = 0; n < 20_000; n++)
        {
            var p = new Vector3(random.NextSingle() * 12f - 6f, random.NextSingle() * 3f - 0.5f, random.NextSingle() * 12f - 6f);
            for (var i = 0; i < a.Length; i++)
            {
                if (Occlusion(p, new Vector3(a[i].X, a[i].Y, a[i].Z), new Vector3(b[i].X, b[i].Y, b[i].Z), a[i].W, toLight) <= 0f)
                {
                    continue;
                }

                darkened++;
                // Groups are consecutive runs of casters by index; XYZ is the centre and W the
                // reach.
                var g = groups[i / Shaders.CasterGroupSize];
                var offset = new Vector3(g.X, g.Y, g.Z) - p;
                var across = (offset - Vector3.Dot(offset, toLight) * toLight).Length();
                Assert.True(across < g.W, $"point {p} darkened by caster {i} lies {across} across the light from its group, reach {g.W}");
            }
        }

        // Without enough darkened samples the loop could pass having checked almost nothing.
        Assert.True(darkened > 100, $"only {darkened} darkened samples: the fixture does not exercise the bound");
    }

    [Fact]
    public void UnusedGroupsReachNothing()
    {
        var groups = new Vector4[4];
        // Filled with ones so that a slot Bound leaves untouched would show up as a reach of 1
        // instead of 0.
        groups.AsSpan().Fill(Vector4.One);
        CasterGroups.Bound([new Vector4(0f, 1f, 0f, 0.2f)], [new Vector4(0f, 2f, 0f, 0f)], Vector3.UnitY, groups);
        Assert.True(groups[0].W > 0.2f);
        Assert.All(groups[1..], g => Assert.Equal(0f, g.W));
    }
}
