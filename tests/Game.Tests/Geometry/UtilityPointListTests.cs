/*
 * Checks the Utility routines that simplify, resample and shift lists of path points. Optimizing
 * drops points inside straight runs, thinning drops points that crowd their neighbours, and
 * filling adds samples every 0.01; these three must leave their input as it was. The Adjust
 * routines instead write into the array they get and return it, so a caller that needs the old
 * values must copy them first. The filling tests go furthest, out to coordinates where single
 * precision is coarser than the step.
 */
using System.Numerics;

namespace Orvo.Game.Tests.Geometry;

public sealed class UtilityPointListTests
{
    private static Vector3 X(float x) => new(x, 0f, 0f);

    /// <summary>
    /// Optimizing keeps corners, reversals and a doubled first point, but cuts three equal points
    /// to two. Thinning keeps both ends however close they are. Filling 0 to 0.035 gives 0.01, 0.02
    /// and 0.03 and then the exact end, so the last gap may be shorter; a gap of 0.005 or of
    /// nothing gets no sample.
    /// </summary>
    public static TheoryData<string, Vector3[], Vector3[]> Cases => new()
    {
        { "optimize", [], [] },
        { "optimize", [X(1)], [X(1)] },
        { "optimize", [X(0), X(1)], [X(0), X(1)] },
        { "optimize", [X(0), X(1), X(2), new(2, 1, 0)], [X(0), X(2), new(2, 1, 0)] },
        { "optimize", [X(0), X(1), X(0)], [X(0), X(1), X(0)] },
        { "optimize", [X(0), X(0), X(1)], [X(0), X(0), X(1)] },
        { "optimize", [X(0), X(1), X(1), X(1), X(2)], [X(0), X(1), X(1), X(2)] },
        { "thin", [], [] },
        { "thin", [X(1)], [X(1)] },
        { "thin", [X(0), X(0.01f)], [X(0), X(0.01f)] },
        { "thin", [X(0), X(0.01f), X(0.02f), X(1)], [X(0), X(0.02f), X(1)] },
        { "fill", [], [] },
        { "fill", [X(1)], [X(1)] },
        { "fill", [X(0), X(0.035f)], [X(0), X(0.01f), X(0.02f), X(0.03f), X(0.035f)] },
        { "fill", [X(0), X(0), X(0.005f)], [X(0), X(0), X(0.005f)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void PointListsAreCleanedUp(string routine, Vector3[] input, Vector3[] expected)
    {
        // The copy lets the check further down notice any write into the input.
        var copy = input.ToArray();
        var result = routine switch
        {
            "optimize" => global::Utility.OptimizePointIndices(input),
            "thin" => global::Utility.ThinOutPoints(input),
            _ => global::Utility.FillInPoints(input),
        };

        // An empty input is exempt, since handing the same empty array back does no harm.
        if (input.Length > 0)
        {
            Assert.NotSame(input, result);
        }

        Assert.Equal(copy, input);
        Assert.Equal(expected.Length, result.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.True(Vector3.Distance(expected[i], result[i]) < 1e-6f, $"point {i}: expected {expected[i]}, got {result[i]}");
        }
    }

    [Fact]
    public void FillInSamplesAPathOfLengthTenInHundredthSteps()
    {
        Vector3[] path = [Vector3.Zero, new(6, 0, 0), new(6, 4, 0)];

        var filled = global::Utility.FillInPoints(path);

        // The path is 6 + 4 = 10 long, which makes about 1001 points; the range leaves room for
        // rounding near the corner and the end.
        Assert.InRange(filled.Length, 999, 1003);
        Assert.Equal(path[0], filled[0]);
        // The corner must be there exactly, because stepping past it would cut it off.
        Assert.Contains(path[1], filled);
        Assert.Equal(path[2], filled[^1]);
        for (var i = 1; i < filled.Length; i++)
        {
            Assert.InRange(Vector3.Distance(filled[i - 1], filled[i]), 0f, 0.01f + 1e-5f);
        }
    }

    /// <summary>
    /// Near 100000 neighbouring floats are about 0.0078 apart, almost as much as the 0.01 step, so
    /// adding up steps in single precision would drift.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FarGaps => new()
    {
        { new(100000, 0, 0), new(100001, 0, 0) },
        { new(90000, 90000, 0), new(90000.5f, 90000.5f, 0) },
        { new(-120000, 3, 70000), new(-119999.25f, 3.5f, 70000.25f) },
        { new(1000.25f, -2000.5f, 10), new(1003, -2001, 10) },
    };

    [Theory]
    [MemberData(nameof(FarGaps))]
    public void FillInKeepsTheHundredthSpacingFarFromTheOrigin(Vector3 a, Vector3 b)
    {
        var filled = global::Utility.FillInPoints([a, b]);

        Assert.Equal(a, filled[0]);
        Assert.Equal(b, filled[^1]);
        var magnitude = Math.Max(Math.Abs(a.X), Math.Max(Math.Abs(a.Y), Math.Abs(a.Z))) + 1f;
        // The distance to the next float at the largest coordinate, which serves as the unit for
        // the tolerances below.
        var spacing = MathF.BitIncrement(magnitude) - magnitude;
        var direction = Vector3.Normalize(b - a);

        // Every sample is the single-precision point nearest to a place 0.01 × k along the line, and no gap is wider
        // than 0.01 by more than that rounding.
        for (var i = 1; i < filled.Length - 1; i++)
        {
            // Measures how far along the line the sample lies, in hundredths. A value of 3.2 would
            // be 0.2 steps, or 0.002, away from its place.
            var along = Vector3.Dot(filled[i] - a, direction) / 0.01f;
            Assert.True(Math.Abs(along - MathF.Round(along)) * 0.01f <= 1.5f * spacing, $"sample {i} at {filled[i]} is {along} hundredths along");
            Assert.True(Vector3.Distance(filled[i], b) < Vector3.Distance(filled[i - 1], b), "samples must approach the next point");
        }

        for (var i = 1; i < filled.Length; i++)
        {
            Assert.InRange(Vector3.Distance(filled[i - 1], filled[i]), 0f, 0.01f + (2 * spacing));
        }

        // The lower bound assumes the widest gaps allowed and the upper one a sample at each
        // hundredth. For the first row that means 39 to 101 points.
        Assert.InRange(filled.Length, (int)(Vector3.Distance(a, b) / (0.01f + (2 * spacing))), (int)Math.Ceiling(Vector3.Distance(a, b) / 0.01) + 1);
    }

    /// <summary>
    /// At 1e7 neighbouring floats are 1 apart, so nothing fits between the two ends in the second
    /// row. The tests therefore ask only for exact ends, steady progress and no stray points.
    /// </summary>
    public static TheoryData<Vector3, Vector3> HugeGaps => new()
    {
        // A diagonal 0.01 step is lost entirely in single precision out here.
        { new(200000, 200000, 0), new(200001, 200001, 0) },
        { new(1e7f, 0, 0), new(1e7f + 1f, 0, 0) },
        { new(131072, 0, 5), new(131072, 1, 5) },
        { new(-3e6f, 2e6f, 0), new(-3e6f + 0.7f, 2e6f - 0.3f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(HugeGaps))]
    public void FillInFarFromTheOriginEndsWithBothPointsAndNoPointOffTheSegment(Vector3 a, Vector3 b)
    {
        var filled = global::Utility.FillInPoints([a, b]);

        Assert.Equal(a, filled[0]);
        Assert.Equal(b, filled[^1]);
        // Two points are enough here, because samples may vanish where rounding leaves no room for
        // them.
        Assert.InRange(filled.Length, 2, (int)Math.Ceiling(Vector3.Distance(a, b) / 0.01) + 3);
        var min = Vector3.Min(a, b) - new Vector3(0.02f);
        var max = Vector3.Max(a, b) + new Vector3(0.02f);
        Assert.All(filled, p => Assert.True(Vector3.Clamp(p, min, max) == p, $"{p} lies off the segment"));
        for (var i = 1; i < filled.Length - 1; i++)
        {
            Assert.True(Vector3.Distance(filled[i], b) < Vector3.Distance(filled[i - 1], b), "samples must approach the next point");
        }
    }

    [Fact]
    public void FillInGivesNonFiniteGapsNoSamples()
    {
        // One gap is infinite and the other is NaN, so neither has a usable step count; just the
        // three input points come back.
        var filled = global::Utility.FillInPoints([Vector3.Zero, new(float.PositiveInfinity, 0, 0), new(float.NaN, 0, 0)]);

        Assert.Equal(3, filled.Length);
    }

    [Fact]
    public void FillInRefusesAPathTooLongForAnArray()
    {
        // A length of 1e8 in 0.01 steps needs about 1e10 points, more than a .NET array can hold,
        // so the call must refuse it.
        var error = Assert.Throws<ArgumentException>(() => global::Utility.FillInPoints([Vector3.Zero, new(1e8f, 0, 0)]));

        Assert.Contains("0.01 steps", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AdjustRoutinesChangeTheirArrayInPlace()
    {
        // The middle of the two points is (2, 2, 2), and subtracting it centres them on the
        // origin.
        Vector3[] points = [new(1, 1, 1), new(3, 3, 3)];
        Assert.Same(points, global::Utility.AdjustToOrigin(points));
        Assert.Equal([new(-1, -1, -1), new(1, 1, 1)], points);

        points = [new(1, 1, 1), new(3, 3, 3)];
        // The offset is subtracted as well as the middle: x becomes 1 - 2 - 1 = -2. The scaling
        // below continues from this shifted array.
        Assert.Same(points, global::Utility.AdjustToOffestPosition(points, new Vector3(1, 0, 0)));
        Assert.Equal([new(-2, -1, -1), new(0, 1, 1)], points);

        Assert.Same(points, global::Utility.AdjustPointsScale(points, 2f));
        Assert.Equal([new(-4, -2, -2), new(0, 2, 2)], points);

        Vector3[] empty = [];
        // An empty array has no middle and must come back untouched.
        Assert.Same(empty, global::Utility.AdjustToOrigin(empty));
    }
}
