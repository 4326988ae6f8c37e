using System.Globalization;

namespace Orvo.Platform.Services;

public sealed partial class AnalyticsReport
{
    /// <summary>
    /// The same report computed by queries on a ClickHouse server, over the events table with its copies folded
    /// (<c>FINAL</c>), so an event uploaded twice counts once. An event whose stage parameter is not an integer
    /// throws an <see cref="InvalidDataException"/> naming the server, the event's run and sequence and the field,
    /// as the local report does; an unreachable server or an error answer throws an <see cref="IOException"/>.
    /// </summary>
    public static AnalyticsReport FromClickHouse(ClickHouseSettings settings)
    {
        using var server = new ClickHouseHttp(settings);
        var source = $"{server.Endpoint.GetLeftPart(UriPartial.Path).TrimEnd('/')}/{settings.Database}.{settings.Table}";
        var events = $"""
            SELECT run_id, seq, name,
                if(name IN ('game_start', 'game_end'), visitParamExtractRaw(params_json, 'stage_no'), visitParamExtractRaw(params_json, 'level_index')) AS raw,
                match(raw, '^-?[0-9]{"{1,10}"}$') AND toInt64OrZero(raw) BETWEEN -2147483648 AND 2147483647 AS valid
            FROM {settings.QualifiedTable} FINAL
            WHERE name IN ('game_start', 'level_start', 'game_end', 'level_complete')
            """;

        var bad = Query(server, source, $"SELECT run_id, seq, name FROM ({events}) WHERE NOT valid ORDER BY run_id, seq LIMIT 1 FORMAT TabSeparated");
        if (bad.Count > 0)
        {
            var row = bad[0];
            var field = row[2] is "game_start" or "game_end" ? "stage_no" : "level_index";
            throw new InvalidDataException($"{source}: event run {row[0]} seq {row[1]} ({row[2]}): params_json.{field}: expected an integer stage number");
        }

        var counts = Query(server, source, $"""
            SELECT toInt32(raw) AS stage,
                countIf(name = 'game_start'), countIf(name = 'level_start'), countIf(name = 'game_end'), countIf(name = 'level_complete')
            FROM ({events})
            GROUP BY stage
            ORDER BY stage
            FORMAT TabSeparated
            """);
        var rows = new List<AnalyticsStageRow>(counts.Count);
        foreach (var line in counts)
        {
            if (line.Length != 5 || !line.All(v => int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)))
            {
                throw new InvalidDataException($"{source}: the report query answered an unexpected line '{string.Join('\t', line)}'");
            }

            var n = line.Select(v => int.Parse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture)).ToArray();
            rows.Add(new AnalyticsStageRow(n[0], n[1], n[2], n[3], n[4]));
        }

        return new AnalyticsReport(source, rows);
    }

    private static List<string[]> Query(ClickHouseHttp server, string source, string query)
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

        return answer.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('\t')).ToList();
    }
}
