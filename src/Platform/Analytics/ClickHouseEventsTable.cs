using System.Globalization;
using System.Text.Json;

namespace Orvo.Platform.Analytics;

/// <summary>
/// The events table on a ClickHouse server and the statements that create and fill it. One row per recorded event,
/// keyed by (run_id, seq): a <c>ReplacingMergeTree</c> keeps one row per key, so an event uploaded twice (the
/// uploader delivers at least once) is counted once by every query that reads the table with <c>FINAL</c>.
/// </summary>
/// <remarks>
/// The partition is a function of the event itself (the month it was recorded), so every copy of an event lands in
/// the same partition, where the engine can fold them. Works on ClickHouse 18.16 and later.
/// </remarks>
public static class ClickHouseEventsTable
{
    /// <summary>Columns the uploader fills, in the order of the insert.</summary>
    public const string InsertColumns = "run_id, seq, name, params_json, recorded_utc, recorded, frame, local_id";

    /// <summary>Creates the settings' database if it is missing.</summary>
    public static string CreateDatabase(ClickHouseSettings settings) => $"CREATE DATABASE IF NOT EXISTS `{settings.Database}`";

    /// <summary>Creates the settings' events table if it is missing.</summary>
    public static string CreateTable(ClickHouseSettings settings) => $"""
        CREATE TABLE IF NOT EXISTS {settings.QualifiedTable} (
            run_id String,
            seq UInt64,
            name String,
            params_json String,
            recorded_utc String,
            recorded DateTime,
            frame Int64,
            local_id Int64,
            uploaded DateTime DEFAULT now()
        ) ENGINE = ReplacingMergeTree
        PARTITION BY toYYYYMM(recorded)
        ORDER BY (run_id, seq)
        """;

    /// <summary>The insert statement whose data is <see cref="Rows"/>.</summary>
    public static string Insert(ClickHouseSettings settings) => $"INSERT INTO {settings.QualifiedTable} ({InsertColumns}) FORMAT JSONEachRow";

    /// <summary>The batch as JSONEachRow: one JSON object per line.</summary>
    public static byte[] Rows(IReadOnlyList<RecordedEvent> batch)
    {
        using var stream = new MemoryStream(batch.Count * 200);
        using var json = new Utf8JsonWriter(stream);
        foreach (var e in batch)
        {
            json.WriteStartObject();
            json.WriteString("run_id", e.RunId);
            json.WriteNumber("seq", e.Seq);
            json.WriteString("name", e.Name);
            json.WriteString("params_json", e.ParamsJson);
            json.WriteString("recorded_utc", e.RecordedUtc);
            json.WriteNumber("recorded", UnixSeconds(e.RecordedUtc));
            json.WriteNumber("frame", e.Frame);
            json.WriteNumber("local_id", e.Id);
            json.WriteEndObject();
            json.Flush();
            json.Reset();
            stream.WriteByte((byte)'\n');
        }

        return stream.ToArray();
    }

    /// <summary>
    /// The <c>recorded</c> column of an event: its recorded time in whole seconds since 1970 (UTC), within 0 to
    /// <see cref="uint.MaxValue"/>. A time that does not parse is sent as 0 (1970), the same for every copy, so copies still fold.
    /// </summary>
    public static long UnixSeconds(string recordedUtc) =>
        DateTimeOffset.TryParse(recordedUtc, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var time)
            ? Math.Clamp(time.ToUnixTimeSeconds(), 0, uint.MaxValue)
            : 0;
}
