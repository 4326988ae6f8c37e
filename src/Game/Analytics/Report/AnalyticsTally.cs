using System.Globalization;
using System.Text.RegularExpressions;
using Orvo.Platform.Analytics;

namespace Orvo.Analytics.Report;

/// <summary>
/// Builds the report's rows from events fed in any order: counts per stage and name, and, per run in sequence order,
/// which plays were cleared, how long they took and the furthest stage each run played. The server's queries compute
/// the same figures; <see cref="MedianSeconds"/> and <see cref="RecordedTicks"/> are shared so both agree to the bit.
/// </summary>
internal sealed partial class AnalyticsTally
{
    /// <summary>The shape the game writes ("O" of a UTC time), optionally without the fraction or with an offset.</summary>
    internal const string RecordedUtcPattern = @"^[0-9]{4}-[0-9]{2}-[0-9]{2}T[0-9]{2}:[0-9]{2}:[0-9]{2}([.][0-9]{1,7})?(Z|[+-][0-9]{2}:[0-9]{2})?\z";

    private readonly SortedDictionary<int, int[]> _counts = [];
    private readonly Dictionary<string, List<PlayEvent>> _runs = new(StringComparer.Ordinal);

    /// <summary>Counts one "game_start", "level_start", "game_end" or "level_complete" (column 0 to 3, in that order).</summary>
    public void Count(int stage, int column)
    {
        if (!_counts.TryGetValue(stage, out var row))
        {
            _counts[stage] = row = new int[4];
        }

        row[column]++;
    }

    /// <summary>Adds a "game_start" (<paramref name="isClear"/> false) or "game_end" of a run, at its recorded time in ticks.</summary>
    public void Play(string runId, long seq, bool isClear, int stage, long ticks)
    {
        if (!_runs.TryGetValue(runId, out var events))
        {
            _runs[runId] = events = [];
        }

        events.Add(new PlayEvent(seq, isClear, stage, ticks));
    }

    /// <summary>The rows in stage order, and the median play time over every cleared play of every stage.</summary>
    public (List<AnalyticsStageRow> Rows, double? MedianPlaySeconds) Build()
    {
        var stages = new Dictionary<int, StagePlays>();
        StagePlays Of(int stage) => stages.TryGetValue(stage, out var s) ? s : stages[stage] = new StagePlays();
        var everyDuration = new List<long>();
        foreach (var events in _runs.Values)
        {
            events.Sort((a, b) => a.Seq.CompareTo(b.Seq));
            PlayEvent? open = null;
            var furthest = int.MinValue;
            var played = new HashSet<int>();
            foreach (var e in events)
            {
                if (!e.IsClear)
                {
                    Of(e.Stage).Plays++;
                    open = e;
                    furthest = Math.Max(furthest, e.Stage);
                    played.Add(e.Stage);
                }
                else if (open is { } start && start.Stage == e.Stage)
                {
                    // The first clear of the open play's stage ends it; a clear of another stage, or one with no play open, pairs with nothing.
                    var stage = Of(start.Stage);
                    stage.Cleared++;
                    stage.Durations.Add(e.Ticks - start.Ticks);
                    everyDuration.Add(e.Ticks - start.Ticks);
                    open = null;
                }
            }

            foreach (var stage in played)
            {
                var s = Of(stage);
                s.Runs++;
                if (stage == furthest)
                {
                    s.RunsEndedHere++;
                }
            }
        }

        var rows = new List<AnalyticsStageRow>(_counts.Count);
        foreach (var (stage, n) in _counts)
        {
            var plays = stages.GetValueOrDefault(stage) ?? new StagePlays();
            rows.Add(new AnalyticsStageRow(stage, n[0], n[1], n[2], n[3], plays.Plays - plays.Cleared, Median(plays.Durations), plays.Runs, plays.RunsEndedHere));
        }

        return (rows, Median(everyDuration));
    }

    /// <summary>
    /// The median of durations in ticks from its two middle values (the same one when their number is odd), in seconds.
    /// </summary>
    internal static double MedianSeconds(long low, long high) => ((double)low + high) / 2 / TimeSpan.TicksPerSecond;

    /// <summary>
    /// A recorded time as ticks since 1970 (UTC): the whole seconds as the uploader stores them in the server's
    /// <c>recorded</c> column plus the fraction written after them. False for a text of another shape, one that is
    /// not a time, or a time outside the server's range (after 1970-01-01T00:00:00Z, before 2106-02-07T06:28:15Z).
    /// </summary>
    internal static bool RecordedTicks(string recordedUtc, out long ticks)
    {
        ticks = 0;
        if (!RecordedUtcShape().IsMatch(recordedUtc)
            || !DateTimeOffset.TryParse(recordedUtc, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out _))
        {
            return false;
        }

        var fraction = 0L;
        var dot = recordedUtc.IndexOf('.', StringComparison.Ordinal);
        if (dot >= 0)
        {
            var digits = recordedUtc[(dot + 1)..].TakeWhile(char.IsAsciiDigit).ToArray();
            fraction = long.Parse(new string(digits).PadRight(7, '0'), CultureInfo.InvariantCulture);
        }

        // The server's DateTime holds 1970 to 2106; the uploader sends a time it cannot hold (or one that does not
        // parse) as 0 or the largest value, which the server's report refuses, so this one does too.
        var seconds = ClickHouseEventsTable.UnixSeconds(recordedUtc);
        if (seconds is <= 0 or >= uint.MaxValue)
        {
            return false;
        }

        ticks = (seconds * TimeSpan.TicksPerSecond) + fraction;
        return true;
    }

    private static double? Median(List<long> durations)
    {
        if (durations.Count == 0)
        {
            return null;
        }

        durations.Sort();
        return MedianSeconds(durations[(durations.Count - 1) / 2], durations[durations.Count / 2]);
    }

    [GeneratedRegex(RecordedUtcPattern, RegexOptions.CultureInvariant)]
    private static partial Regex RecordedUtcShape();

    private readonly record struct PlayEvent(long Seq, bool IsClear, int Stage, long Ticks);

    private sealed class StagePlays
    {
        public int Plays;
        public int Cleared;
        public int Runs;
        public int RunsEndedHere;
        public List<long> Durations { get; } = [];
    }
}
