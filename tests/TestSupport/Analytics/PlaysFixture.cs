using Microsoft.Data.Sqlite;
using Orvo.Analytics.Report;
using Orvo.Platform.Analytics;
using Orvo.Platform.Diagnostics;

namespace Orvo.Tests.Analytics;

/// <summary>
/// A small store with known plays, clears, misses and times, in four runs whose rows are interleaved (as in a store
/// two runs wrote at once) and out of sequence order, so a report must pair events by run and sequence:
/// <list type="bullet">
/// <item>run A: stage 1 played and abandoned, played again and cleared after 12.5 s; stage 2 cleared after 40 s; stage 3 played, not cleared.</item>
/// <item>run B: stage 1 cleared after 5.25 s; stage 2 missed, then played again and left with only a clear of another stage after it.</item>
/// <item>run C: stage 1 played and never cleared.</item>
/// <item>run D: a clear of stage 1 with no play before it in its run.</item>
/// </list>
/// </summary>
public static class PlaysFixture
{
    private static readonly (string Run, long Seq, string Name, string Json, string Time)[] s_events =
    [
        ("A", 1, "level_start", """{"level_index":1,"dl_version":"1.0"}""", "2027-01-01T10:00:00.0000000Z"),
        ("A", 2, "game_start", """{"stage_no":1,"game_mode":"Stage1"}""", "2027-01-01T10:00:00.0000000Z"),
        ("B", 1, "game_start", """{"stage_no":1,"game_mode":"Stage1"}""", "2027-01-01T11:00:00Z"),
        ("A", 3, "game_start", """{"stage_no":1,"game_mode":"Stage1"}""", "2027-01-01T10:00:10.0000000Z"),
        ("C", 1, "game_start", """{"stage_no":1,"game_mode":"Stage1"}""", "2027-01-01T12:00:00.1234567Z"),
        ("B", 2, "game_end", """{"stage_no":1,"game_mode":"Stage1"}""", "2027-01-01T11:00:05.25Z"),
        ("A", 5, "game_end", """{"stage_no":1,"game_mode":"Stage1"}""", "2027-01-01T10:00:22.5000000Z"),
        ("A", 4, "level_complete", """{"level_index":1,"dl_version":"1.0"}""", "2027-01-01T10:00:22.5000000Z"),
        ("A", 7, "game_end", """{"stage_no":2,"game_mode":"Stage2"}""", "2027-01-01T10:01:10.0000000Z"),
        ("B", 3, "game_start", """{"stage_no":2,"game_mode":"Stage2"}""", "2027-01-01T11:00:10Z"),
        ("A", 6, "game_start", """{"stage_no":2,"game_mode":"Stage2"}""", "2027-01-01T10:00:30.0000000Z"),
        ("B", 4, "game_start", """{"stage_no":2,"game_mode":"Stage2"}""", "2027-01-01T11:01:00Z"),
        ("B", 5, "game_end", """{"stage_no":3,"game_mode":"Stage3"}""", "2027-01-01T11:01:30Z"),
        ("A", 8, "game_start", """{"stage_no":3,"game_mode":"Stage3"}""", "2027-01-01T10:01:20.0000000Z"),
        ("D", 1, "game_end", """{"stage_no":1,"game_mode":"Stage1"}""", "2027-01-01T13:00:00Z"),
        ("A", 9, "watch_interstitial", """{"stage_no":3,"dl_version":"1.0"}""", "not a time"),
    ];

    /// <summary>What a report of the fixture must say, stage by stage.</summary>
    public static AnalyticsStageRow[] Expected =>
    [
        // Four plays; A's second and B's are cleared (12.5 s, 5.25 s); A's first and C's are misses. C ended here.
        new(1, Plays: 4, FirstPlays: 1, Clears: 3, FirstClears: 1, Misses: 2, MedianPlaySeconds: 8.875, Runs: 3, RunsEndedHere: 1),

        // Three plays, only A's cleared; B's second play is not cleared by a clear of stage 3. B ended here.
        new(2, Plays: 3, FirstPlays: 0, Clears: 1, FirstClears: 0, Misses: 2, MedianPlaySeconds: 40, Runs: 2, RunsEndedHere: 1),

        // Reached by A only, and not cleared.
        new(3, Plays: 1, FirstPlays: 0, Clears: 1, FirstClears: 0, Misses: 1, MedianPlaySeconds: null, Runs: 1, RunsEndedHere: 1),
    ];

    /// <summary>The median over the three cleared plays of every stage: 5.25, 12.5 and 40 s.</summary>
    public const double ExpectedMedianPlaySeconds = 12.5;

    /// <summary>Writes the fixture into a new store at <paramref name="path"/>.</summary>
    public static string Write(string path)
    {
        using (var analytics = CustomEventAnalytics.Open(path, new Log(), () => 1))
        {
            analytics.Flush();
        }

        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        foreach (var (run, seq, name, json, time) in s_events)
        {
            using var insert = connection.CreateCommand();
            insert.CommandText = "INSERT INTO events (run_id, seq, name, params_json, recorded_utc, frame) VALUES ($r, $s, $n, $p, $t, 1)";
            insert.Parameters.AddWithValue("$r", run);
            insert.Parameters.AddWithValue("$s", seq);
            insert.Parameters.AddWithValue("$n", name);
            insert.Parameters.AddWithValue("$p", json);
            insert.Parameters.AddWithValue("$t", time);
            insert.ExecuteNonQuery();
        }

        return path;
    }
}
