/*
 * Pins down how InterpolateReferencePointsService turns reference points into a smooth curve: the
 * number of samples, where the reference points land among them, and which curve function serves
 * which segment. Interpolate is compared exactly with the service's own CatmullRom functions, and
 * those are checked separately for end points, tangents and known values. Input that is too short
 * or null must be refused.
 */
using System.Numerics;

namespace Orvo.Game.Tests.Geometry;

public sealed class InterpolateReferencePointsServiceTests
{
    /// <summary>
    /// Points on a bent, unevenly spaced path, all different, so a sample at the wrong index cannot
    /// pass by coincidence.
    /// </summary>
    private static Vector3[] Line(int n) => [.. Enumerable.Range(0, n).Select(i => new Vector3(i, i * i * 0.25f, -i))];

    /// <summary>
    /// The requested count is divided by the n - 1 segments, rounded down and kept at 1 or more,
    /// then multiplied back. For 4 points and 20 samples, 20 / 3 gives 6 per segment and 18 in all;
    /// 0 or -9 still gives one per segment.
    /// </summary>
    [Theory]
    [InlineData(3, 15, 14)]
    [InlineData(4, 20, 18)]
    [InlineData(5, 25, 24)]
    [InlineData(6, 30, 30)]
    [InlineData(7, 35, 30)]
    [InlineData(12, 60, 55)]
    [InlineData(4, 6, 6)]
    [InlineData(4, 4, 3)]
    [InlineData(4, 0, 3)]
    [InlineData(5, -9, 4)]
    public void OutputSizeIsAMultipleOfTheSegmentCount(int n, int dividedCount, int expected)
    {
        var points = Line(n);

        var output = InterpolateReferencePointsService.Interpolate(points, dividedCount);

        Assert.Equal(expected, output.Length);
        Assert.Equal(points[0], output[0]);
        Assert.Equal(points[^1], output[^1]);
        var per = expected / (n - 1);
        // With one sample per segment the last slot holds the final point instead of the start of
        // the last segment, so inner points are checked only above that. With 4 points and 6 per
        // segment they sit at 6 and 12.
        for (var i = 1; i < n - 1 && per > 1; i++)
        {
            Assert.Equal(points[i], output[per * i]);
        }
    }

    [Fact]
    public void ThreePointsUseTheTwoEndQuadratics()
    {
        Vector3[] p = [new(0, 0, 0), new(1, 1, 0), new(2, 0, 0)];

        var output = InterpolateReferencePointsService.Interpolate(p, 15);

        Assert.Equal(14, output.Length);
        Assert.Equal(p[0], output[0]);
        Assert.Equal(p[1], output[7]);
        Assert.Equal(p[2], output[13]);
        // Compared exactly, so t is built as 1/7 times 3; writing 3/7 could round differently.
        // Index 10 is the same t in the second segment, 7 + 3.
        Assert.Equal(InterpolateReferencePointsService.CatmullRomFirst(1f / 7f * 3f, p[0], p[1], p[2]), output[3]);
        Assert.Equal(InterpolateReferencePointsService.CatmullRomLast(1f / 7f * 3f, p[0], p[1], p[2]), output[10]);

        // Symmetric reference points give a symmetric curve peaking at the middle point.
        Assert.All(output, q => Assert.InRange(q.Y, 0f, 1f));
        // Index 11 is 4/7 into the second segment, the mirror image of 3/7 into the first.
        Assert.Equal(output[3].Y, output[11].Y, 5);
    }

    [Fact]
    public void FourPointsWithSixSamplesMixEndAndInnerSegments()
    {
        Vector3[] p = [new(0, 0, 0), new(1, 2, 0), new(3, 2, 1), new(4, 0, 1)];

        var output = InterpolateReferencePointsService.Interpolate(p, 6);

        // Two samples per segment, at t = 0 and 0.5, except that the very last sample is the end
        // point p[3] instead of a midpoint.
        Assert.Equal(
            [p[0], InterpolateReferencePointsService.CatmullRomFirst(0.5f, p[0], p[1], p[2]), p[1], InterpolateReferencePointsService.CatmullRom(0.5f, p[0], p[1], p[2], p[3]), p[2], p[3]],
            output);
        Assert.Equal(new Vector3(2f, 2.25f, 0.5f), output[3]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void FewerThanThreePointsOrNoneAreRefusedWithABareInvalidArgumentError(int n)
    {
        // Supplies the default message to compare with. Throws demands the exact type, so
        // ArgumentNullException would fail even for null.
        var bare = new ArgumentException();
        var error = Assert.Throws<ArgumentException>(() => InterpolateReferencePointsService.Interpolate(Line(n), 10));
        var absent = Assert.Throws<ArgumentException>(() => InterpolateReferencePointsService.Interpolate(null!, 10));

        Assert.All([error, absent], e => Assert.Equal((bare.Message, (string?)null), (e.Message, e.ParamName)));
    }

    [Fact]
    public void CurveFunctionsStartExactlyOnTheirPointAndMatchTheTangents()
    {
        Vector3 p0 = new(0.1f, 3.3f, -7f), p1 = new(1.7f, 0.9f, 2f), p2 = new(4.1f, -2.2f, 0.3f), p3 = new(5f, 5f, 5f);

        Assert.Equal(p1, InterpolateReferencePointsService.CatmullRom(0f, p0, p1, p2, p3));
        Assert.Equal(p0, InterpolateReferencePointsService.CatmullRomFirst(0f, p0, p1, p2));
        Assert.Equal(p1, InterpolateReferencePointsService.CatmullRomLast(0f, p0, p1, p2));
        Assert.True(Vector3.Distance(p2, InterpolateReferencePointsService.CatmullRom(1f, p0, p1, p2, p3)) < 1e-5f);
        Assert.True(Vector3.Distance(p1, InterpolateReferencePointsService.CatmullRomFirst(1f, p0, p1, p2)) < 1e-5f);
        Assert.True(Vector3.Distance(p2, InterpolateReferencePointsService.CatmullRomLast(1f, p0, p1, p2)) < 1e-5f);

        // The first segment arrives at p1 with the tangent the inner segment leaves it with.
        const float h = 1e-3f;
        // A backward difference over h approximates the slope at t = 1; the 0.02 tolerance absorbs
        // the error of that step.
        var arriving = (InterpolateReferencePointsService.CatmullRomFirst(1f, p0, p1, p2) - InterpolateReferencePointsService.CatmullRomFirst(1f - h, p0, p1, p2)) / h;
        Assert.True(Vector3.Distance((p2 - p0) * 0.5f, arriving) < 0.02f, $"tangent {arriving}");

        // Evenly spaced points on a line must give the plain midpoint: (9 * 1 + 9 * 2 - 3) / 16 =
        // 1.5.
        Assert.Equal(new Vector3(1.5f, 0, 0), InterpolateReferencePointsService.CatmullRom(0.5f, Vector3.Zero, new(1, 0, 0), new(2, 0, 0), new(3, 0, 0)));
    }
}
