namespace Orvo.Analytics.Report;

/// <summary>One stage's line of the analytics report.</summary>
/// <param name="StageNumber">The stage number (stage index + 1) the events carry.</param>
/// <param name="Plays">"game_start" events.</param>
/// <param name="FirstPlays">"level_start" events (first plays of the stage on a device).</param>
/// <param name="Clears">"game_end" events.</param>
/// <param name="FirstClears">"level_complete" events (first clears of the stage on a device).</param>
/// <param name="Misses">
/// Plays that did not end in a clear: a "game_start" with no "game_end" of the same stage after it in its run before
/// the run's next "game_start". A play abandoned by quitting the game counts here, as does one whose time ran out.
/// </param>
/// <param name="MedianPlaySeconds">
/// Median time, in seconds of the recorded times, from a "game_start" to the "game_end" that clears it, over the
/// cleared plays only (the mean of the two middle ones when there is an even number of them); null without any.
/// </param>
/// <param name="Runs">Runs (processes of the game) with at least one play of this stage.</param>
/// <param name="RunsEndedHere">Of those, the runs that played no stage with a higher number: this was their furthest stage.</param>
public sealed record AnalyticsStageRow(
    int StageNumber, int Plays, int FirstPlays, int Clears, int FirstClears, int Misses, double? MedianPlaySeconds, int Runs, int RunsEndedHere)
{
    /// <summary>Clears per play, 0 to 1 (above 1 only if clears were recorded without their plays); null without plays.</summary>
    public double? ClearRate => Plays == 0 ? null : Clears / (double)Plays;

    /// <summary>
    /// Drop-off: the share, 0 to 1, of the runs that played this stage and never played a later (higher-numbered)
    /// one; null when no run played it. On the furthest stage any run played it is 1 by construction.
    /// </summary>
    public double? DropOff => Runs == 0 ? null : RunsEndedHere / (double)Runs;
}
