using System.Globalization;

namespace Orvo.Platform.Services;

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
                name NOT IN ('game_start', 'game_end') OR match(recorded_utc, '{timePattern}') AS time_valid,
                toInt64(recorded) * 10000000 + toInt64OrZero(substring(concat(extract(recorded_utc, '^[^.]*[.]([0-9]+)'), '0000000'), 1, 7)) AS ticks
            FROM {settings.QualifiedTable} FINAL
            WHERE name IN ('game_start', 'level_start', 'game_end', 'level_complete')
            """;

        var bad = Query(server, source, $"SELECT run_id, seq, name, valid FROM ({events}) WHERE NOT (valid AND time_valid) ORDER BY run_id, seq LIMIT 1 FORMAT TabSeparated");
        if (bad.Count > 0)
        {
            var row = bad[0];
            throw new InvalidDataException(row[3] == "1"
                ? $"{source}: event run {row[0]} seq {row[1]} ({row[2]}): recorded_utc: expected an ISO 8601 time such as 2027-01-02T08:30:00.0000000Z"
                : $"{source}: event run {row[0]} seq {row[1]} ({row[2]}): params_json.{(row[2] is "game_start" or "game_end" ? "stage_no" : "level_index")}: expected an integer stage number");
        }

        var counts = Query(server, source, $"""
            SELECT toInt32(raw) AS stage,
                countIf(name = 'game_start'), countIf(name = 'level_start'), countIf(name = 'game_end'), countIf(name = 'level_complete')
            FROM ({events})
            GROUP BY stage
            ORDER BY stage
            FORMAT TabSeparated
            """);
        // TabSeparated puts the totals line after the stages' lines and an empty line.
        var sections = QueryText(server, source, PlaysQuery(events)).Split("\n\n");
        var perStage = Lines(sections[0]).Select(l => Numbers(source, l, 7)).ToDictionary(n => (int)n[0]);
        var total = sections.Length > 1 ? Lines(sections[1]).Select(l => Numbers(source, l, 7)).FirstOrDefault() : null;

        var rows = new List<AnalyticsStageRow>(counts.Count);
        foreach (var line in counts)
        {
            var n = Numbers(source, line, 5).Select(v => (int)v).ToArray();
            var p = perStage.GetValueOrDefault(n[0]) ?? new long[7];
            rows.Add(new AnalyticsStageRow(n[0], n[1], n[2], n[3], n[4], (int)(p[1] - p[2]), Median(p), (int)p[5], (int)p[6]));
        }

        return new AnalyticsReport(source, rows, total is null ? null : Median(total));
    }

    /// <summary>
    /// Per stage, then over all stages (the totals line): stage, plays, cleared plays, the two middle durations of the cleared
    /// plays in ticks, runs that played the stage and runs for which it was the furthest stage. Each run's plays and
    /// clears are put in sequence order; a play is a "game_start" and the events after it up to the run's next one,
    /// and it is cleared by the first "game_end" of its stage among them.
    /// </summary>
    private static string PlaysQuery(string events) => $"""
        SELECT stage, count(), countIf(cleared),
            (arraySort(groupArrayIf(duration, cleared)) AS durations)[intDiv(countIf(cleared) + 1, 2)], durations[intDiv(countIf(cleared), 2) + 1],
            countIf(first_of_stage), countIf(first_of_stage AND stage = top)
        FROM (
            SELECT run_id, play, any(start_stage) AS stage, any(top) AS top, any(first_of_stage) AS first_of_stage,
                countIf(is_end AND event_stage = start_stage) > 0 AS cleared,
                argMinIf(event_ticks, event_seq, is_end AND event_stage = start_stage) - any(start_ticks) AS duration
            FROM (
                SELECT run_id, top, event.1 AS event_seq, event.2 AS is_end, event.3 AS event_stage, event.4 AS event_ticks,
                    play, start_stage, start_ticks, first_of_stage
                FROM (
                    SELECT run_id,
                        arraySort(e -> e.1, groupArray((seq, name = 'game_end', toInt32(raw), ticks))) AS run_events,
                        arrayCumSum(arrayMap(e -> toUInt64(e.2 = 0), run_events)) AS play_of_event,
                        arrayFilter(e -> e.2 = 0, run_events) AS starts,
                        arrayMap(e -> e.3, starts) AS start_stages,
                        arrayReduce('max', start_stages) AS top,
                        arrayEnumerateUniq(start_stages) AS nth_of_stage,
                        arrayMap(p -> start_stages[p], play_of_event) AS stage_of_event,
                        arrayMap(p -> starts[p].4, play_of_event) AS start_of_event,
                        arrayMap(p -> nth_of_stage[p] = 1, play_of_event) AS first_of_event
                    FROM ({events})
                    WHERE name IN ('game_start', 'game_end')
                    GROUP BY run_id)
                ARRAY JOIN run_events AS event, play_of_event AS play, stage_of_event AS start_stage, start_of_event AS start_ticks, first_of_event AS first_of_stage
                WHERE play > 0)
            GROUP BY run_id, play)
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
