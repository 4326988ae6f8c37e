namespace Orvo.Platform.Services;

/// <summary>One stage's line of the analytics report.</summary>
/// <param name="StageNumber">The stage number (stage index + 1) the events carry.</param>
/// <param name="Plays">"game_start" events.</param>
/// <param name="FirstPlays">"level_start" events (first plays of the stage on a device).</param>
/// <param name="Clears">"game_end" events.</param>
/// <param name="FirstClears">"level_complete" events (first clears of the stage on a device).</param>
public sealed record AnalyticsStageRow(int StageNumber, int Plays, int FirstPlays, int Clears, int FirstClears)
{
    /// <summary>Clears per play, 0 to 1 (above 1 only if clears were recorded without their plays); null without plays.</summary>
    public double? ClearRate => Plays == 0 ? null : Clears / (double)Plays;
}
