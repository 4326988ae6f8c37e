using System.Globalization;

namespace Orvo.Bench.Frames;

/// <summary>What a player feels of a run of frames: the typical one, the worst in a hundred, the worst, and the garbage made.</summary>
public sealed record FrameStatistics(string Name, int Frames, double MedianMicroseconds, double P99Microseconds, double MaxMicroseconds, double BytesPerFrame, int Collections)
{
    public static FrameStatistics From(string name, double[] microseconds, long bytes, int collections)
    {
        var sorted = (double[])microseconds.Clone();
        Array.Sort(sorted);
        return new FrameStatistics(name, sorted.Length, Percentile(sorted, 0.5), Percentile(sorted, 0.99), sorted[^1], bytes / (double)sorted.Length, collections);
    }

    public string Row() => string.Create(CultureInfo.InvariantCulture, $"| {Name} | {MedianMicroseconds:F1} µs | {P99Microseconds:F1} µs | {MaxMicroseconds:F1} µs | {BytesPerFrame:0.#} B | {Collections} |");

    public const string Header = "| frame | median | p99 | max | allocated per frame | GCs |\n|---|---|---|---|---|---|";

    /// <summary>Nearest-rank percentile of sorted values.</summary>
    private static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
