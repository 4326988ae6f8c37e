using System.Globalization;
using Orvo.Platform.Analytics;

namespace Orvo.Analytics.Report;

public sealed partial class AnalyticsReport
{
    /// <summary>
    /// The same report computed by queries on a ClickHouse server, over the events table with its copies folded
    /// (<c>FINAL</c>), so an event uploaded twice counts once. An event whose stage parameter is not an integer, or a
    /// play or clear whose recorded time is not an ISO 8601 time, throws an <see cref="InvalidDataException"/> naming
    /// the server, the event's run and sequence and the field, as the local report does; an unreachable server or an
    /// error answer throws an <see cref="IOException"/>.
    /// </summary>
    public static AnalyticsReport FromClickHouse(ClickHouseSettings settings)
    {
        using var server = new ClickHouseHttp(settings);
        var source = $"{server.Endpoint.GetLeftPart(UriPartial.Path).TrimEnd('/')}/{settings.Database}.{settings.Table}";
        var timePattern = AnalyticsTally.RecordedUtcPattern.Replace(@"\", @"\\", StringComparison.Ordinal);

        // The whole seconds are the uploader's `recorded` column, computed as the local report computes them; the
        // fraction is the digits after them, to seven places (ticks).
        var events = $"""
            SELECT run_id, seq, name,
                if(name IN ('game_start', 'game_end'), visitParamExtractRaw(params_json, 'stage_no'), visitParamExtractRaw(params_json, 'level_index')) AS raw,
                match(raw, '^-?[0-9]{"{1,10}"}$') AND toInt64OrZero(raw) BETWEEN -2147483648 AND 2147483647 AS valid,
                name NOT IN ('game_start', 'game_end') OR (match(recorded_utc, '{timePattern}') AND toUInt32(recorded) BETWEEN 1 AND 4294967294) AS time_valid,
                toInt64(recorded) * 10000000 + toInt64OrZero(substring(concat(extract(recorded_utc, '^[^.]*[.]([0-9]+)'), '0000000'), 1, 7)) AS ticks
            FROM {settings.QualifiedTable} FINAL
            WHERE name IN ('game_start', 'level_start', 'game_end', 'level_complete')
            """;

        // The plays query runs beside the counting one; it reads malformed stages as 0 rather than failing, since
        // the counting query finds them and the report then stops naming the first one.
        var plays = Task.Run(() => QueryText(server, source, PlaysQuery(events)));
        List<string[]> counts;
        try
        {
            counts = Query(server, source, $"""
                SELECT toInt32OrZero(raw) AS stage,
                    countIf(name = 'game_start'), countIf(name = 'level_start'), countIf(name = 'game_end'), countIf(name = 'level_complete'),
                    countIf(NOT (valid AND time_valid))
                FROM ({events})
                GROUP BY stage
                ORDER BY stage
                FORMAT TabSeparated
                """);
            if (counts.Any(line => line.Length == 6 && line[5] != "0"))
            {
                var bad = Query(server, source, $"SELECT run_id, seq, name, valid FROM ({events}) WHERE NOT (valid AND time_valid) ORDER BY run_id, seq LIMIT 1 FORMAT TabSeparated");
                if (bad.Count > 0)
                {
                    var row = bad[0];
                    throw new InvalidDataException(row[3] == "1"
                        ? $"{source}: event run {row[0]} seq {row[1]} ({row[2]}): recorded_utc: expected an ISO 8601 time such as 2027-01-02T08:30:00.0000000Z"
                        : $"{source}: event run {row[0]} seq {row[1]} ({row[2]}): params_json.{(row[2] is "game_start" or "game_end" ? "stage_no" : "level_index")}: expected an integer stage number");
                }
            }
        }
        catch
        {
            // The report has failed already; whatever the plays query answers is not wanted.
            plays.ContinueWith(static t => t.Exception, TaskScheduler.Default);
            throw;
        }

        // TabSeparated puts the totals line after the stages' lines and an empty line.
        var sections = plays.GetAwaiter().GetResult().Split("\n\n");

        var perStage = Lines(sections[0]).Select(l => Numbers(source, l, 7)).ToDictionary(n => (int)n[0]);
        var total = sections.Length > 1 ? Lines(sections[1]).Select(l => Numbers(source, l, 7)).FirstOrDefault() : null;

        var rows = new List<AnalyticsStageRow>(counts.Count);
        foreach (var line in counts)
        {
            var n = Numbers(source, line, 6).Select(v => (int)v).ToArray();
            var p = perStage.GetValueOrDefault(n[0]) ?? new long[7];
            rows.Add(new AnalyticsStageRow(n[0], n[1], n[2], n[3], n[4], (int)(p[1] - p[2]), Median(p), (int)p[5], (int)p[6]));
        }

        return new AnalyticsReport(source, rows, total is null ? null : Median(total));
    }

    /// <summary>
    /// Per stage, then over all stages (the totals line): stage, plays, cleared plays, the two middle durations of the
    /// cleared plays in ticks, runs that played the stage and runs for which it was the furthest stage. Each run's
    /// plays and clears are gathered into one array in sequence order; a play is a "game_start" and the events after
    /// it up to the run's next one (an array slice), and it is cleared by the first "game_end" of its stage among them.
    /// </summary>
    /// <remarks>
    /// On 18.16 a column that a subquery's outer query uses only inside a lambda is dropped from the subquery
    /// ("Unknown identifier"), so every captured array is also used outside a lambda at the same level. A run with
    /// clears but no play is left out before the arrays of its plays are zipped (they would differ in length).
    /// </remarks>
    private static string PlaysQuery(string events) => $"""
        SELECT play.1 AS stage, count(), countIf(play.3),
            (arraySort(groupArrayIf(play.4, play.3)) AS durations)[intDiv(countIf(play.3) + 1, 2)], durations[intDiv(countIf(play.3), 2) + 1],
            countIf(play.2), countIf(play.2 AND stage = furthest)
        FROM (
            SELECT furthest,
                arrayJoin(arrayMap((s, nth, c) -> (s.3, nth = 1, c.1 != 0, c.4 - s.4), starts, arrayEnumerateUniq(arrayMap(e -> e.3, starts)), clears)) AS play
            FROM (
                SELECT arrayReduce('max', arrayMap(e -> e.3, starts)) AS furthest, starts,
                    arrayMap((s, at, next) -> arrayFirst(e -> e.2 = 1 AND e.3 = s.3, arraySlice(run_events, at + 1, next - at - 1)),
                        starts, start_at, arrayPushBack(arrayPopFront(start_at), length(run_events) + 1)) AS clears
                FROM (
                    SELECT run_events,
                        arrayFilter(e -> e.2 = 0, run_events) AS starts,
                        arrayFilter((i, e) -> e.2 = 0, arrayEnumerate(run_events), run_events) AS start_at
                    FROM (
                        SELECT arraySort(e -> e.1, groupArray((seq, name = 'game_end', toInt32OrZero(raw), ticks))) AS run_events
                        FROM ({events})
                        WHERE name IN ('game_start', 'game_end')
                        GROUP BY run_id)
                    WHERE notEmpty(starts))))
        GROUP BY stage WITH TOTALS
        ORDER BY stage
        FORMAT TabSeparated
        """;

    private static long[] Numbers(string source, string[] line, int count)
    {
        if (line.Length != count || !line.All(v => long.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)))
        {
            throw new InvalidDataException($"{source}: the report query answered an unexpected line '{string.Join('\t', line)}'");
        }

        return line.Select(v => long.Parse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture)).ToArray();
    }

    private static double? Median(long[] plays) => plays[2] == 0 ? null : AnalyticsTally.MedianSeconds(plays[3], plays[4]);

    private static List<string[]> Query(ClickHouseHttp server, string source, string query) => Lines(QueryText(server, source, query));

    private static List<string[]> Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('\t')).ToList();

    private static string QueryText(ClickHouseHttp server, string source, string query)
    {
        ClickHouseAnswer answer;
        try
        {
            answer = server.Send(query, null, CancellationToken.None);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or TimeoutException)
        {
            throw new IOException($"{source}: the ClickHouse server could not be queried ({e.Message})", e);
        }

        if (!answer.Ok)
        {
            throw new IOException($"{source}: the ClickHouse server answered {answer.Summary}");
        }

        return answer.Text;
    }
}
