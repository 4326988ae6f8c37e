using System.Diagnostics;
using System.Globalization;

namespace Orvo.Robustness.Fuzz;

/// <summary>
/// How long each fuzz target runs and from which seed: a few seconds in CI; <c>ORVO_FUZZ_SECONDS</c> raises the
/// budget for a longer run on demand, <c>ORVO_FUZZ_SEED</c> replays a reported seed.
/// </summary>
internal static class FuzzBudget
{
    public static TimeSpan PerTarget { get; } = TimeSpan.FromSeconds(
        double.TryParse(Environment.GetEnvironmentVariable("ORVO_FUZZ_SECONDS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0 ? seconds : 3);

    public static int Seed { get; } = int.TryParse(Environment.GetEnvironmentVariable("ORVO_FUZZ_SEED"), out var seed) ? seed : 20261222;

    /// <summary>Runs <paramref name="fuzzCase"/> with case numbers from 0 until the budget is spent; returns how many ran.</summary>
    public static int Run(Action<int, Random> fuzzCase, int minimumCases = 20)
    {
        var random = new Random(Seed);
        var clock = Stopwatch.StartNew();
        var cases = 0;
        while (cases < minimumCases || clock.Elapsed < PerTarget)
        {
            fuzzCase(cases, random);
            cases++;
        }

        return cases;
    }
}
