/*
 * Times three geometry routines on inputs prepared once in Setup, so building the point lists
 * stays out of the measurements. Each benchmark returns its result for the runner to consume.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Orvo.Bench;

/// <summary>The geometry library's point-list, curve and mesh routines on the sizes the game meets.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class GeometryBenchmarks
{
    private Vector3[] _pathOfLengthTen = [];
    private Vector3[] _hundredPoints = [];
    private Vector3[] _fiveHundredPoints = [];

    [GlobalSetup]
    public void Setup()
    {
        // Two legs of 6 and 4 give the total length of 10.
        _pathOfLengthTen = [Vector3.Zero, new(6, 0, 0), new(6, 4, 0)];
        _hundredPoints = Wave(100);
        _fiveHundredPoints = Wave(500);
    }

    [Benchmark]
    public Vector3[] FillInPointsPathOfLength10() => global::Utility.FillInPoints(_pathOfLengthTen);

    /// <summary>
    /// The second argument is 500 for the 100 input points.
    /// </summary>
    [Benchmark]
    public Vector3[] Interpolate100Points() => InterpolateReferencePointsService.Interpolate(_hundredPoints, 5 * _hundredPoints.Length);

    [Benchmark]
    public object Generate500Points() => GenerateMeshFromReferencePointsService.Generate(_fiveHundredPoints, 2f, 0.2f);

    /// <summary>
    /// Points lie 0.1 apart in x on a sine curve in the z = 0 plane, giving the same input on each
    /// run.
    /// </summary>
    private static Vector3[] Wave(int n) => [.. Enumerable.Range(0, n).Select(i => new Vector3(i * 0.1f, MathF.Sin(i * 0.2f), 0f))];
}
