using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Orvo.Platform.Analytics;

namespace Orvo.Analytics.Report;

/// <summary>
/// Per-stage plays, first plays, clears, first clears and clear rate, counted from the recorded gameplay events:
/// "game_start" and "game_end" carry the stage number as "stage_no", "level_start" and "level_complete" as
/// "level_index". Rendered as a text table or an SVG bar chart.
/// </summary>
public sealed partial class AnalyticsReport
{
    private static readonly string[] s_eventNames = ["game_start", "level_start", "game_end", "level_complete"];

    private AnalyticsReport(string source, IReadOnlyList<AnalyticsStageRow> stages, double? medianPlaySeconds)
    {
        Source = source;
        Stages = stages;
        MedianPlaySeconds = medianPlaySeconds;
    }

    /// <summary>The database (or databases) the report was read from.</summary>
    public string Source { get; }

    /// <summary>One row per stage number seen, in ascending order.</summary>
    public IReadOnlyList<AnalyticsStageRow> Stages { get; }

    /// <summary>The median play time, in seconds, over the cleared plays of every stage; null without any.</summary>
    public double? MedianPlaySeconds { get; }

    /// <summary>
    /// Reads the events of <paramref name="path"/> (opened read-only). A missing file, a file without the events
    /// table, an event whose stage parameter is not an integer or a play or clear whose recorded time is not an
    /// ISO 8601 time throws an <see cref="InvalidDataException"/> (or <see cref="FileNotFoundException"/>) with one
    /// line naming the file, the row and the field.
    /// </summary>
    public static AnalyticsReport FromDatabase(string path) => FromDatabases([path]);

    /// <summary>
    /// One report over the events of several stores (devices), as the server computes it over their uploads: run ids
    /// are unique across devices, so a run's plays and clears are all in one store.
    /// </summary>
    public static AnalyticsReport FromDatabases(IReadOnlyList<string> paths)
    {
        var tally = new AnalyticsTally();
        foreach (var path in paths)
        {
            Read(path, tally);
        }

        var (rows, median) = tally.Build();
        return new AnalyticsReport(string.Join(", ", paths), rows, median);
    }

    private static void Read(string path, AnalyticsTally tally)
    {
        try
        {
            using var connection = AnalyticsDatabase.OpenReadOnly(path);
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT id, name, params_json, run_id, seq, recorded_utc FROM events WHERE name IN ($a, $b, $c, $d) ORDER BY id";
            for (var i = 0; i < s_eventNames.Length; i++)
            {
                command.Parameters.AddWithValue("$" + (char)('a' + i), s_eventNames[i]);
            }

            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                var id = reader.GetInt64(0);
                var name = reader.GetString(1);
                var column = Array.IndexOf(s_eventNames, name);
                var field = column is 0 or 2 ? "stage_no" : "level_index";
                if (reader.IsDBNull(2) || reader.GetFieldType(2) != typeof(string))
                {
                    throw new InvalidDataException($"{path}: events row {id} ({name}): params_json: expected JSON text, found {(reader.IsDBNull(2) ? "null" : reader.GetFieldType(2).Name)}");
                }

                var stage = StageOf(path, id, name, field, reader.GetString(2));
                tally.Count(stage, column);
                if (column is 0 or 2)
                {
                    var recorded = reader.IsDBNull(5) ? null : reader.GetValue(5) as string;
                    if (recorded is null || !AnalyticsTally.RecordedTicks(recorded, out var ticks))
                    {
                        throw new InvalidDataException($"{path}: events row {id} ({name}): recorded_utc: expected an ISO 8601 time such as 2027-01-02T08:30:00.0000000Z");
                    }

                    tally.Play(reader.GetString(3), reader.GetInt64(4), isClear: column == 2, stage, ticks);
                }
            }
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 5 or 6)
        {
            throw new InvalidDataException($"{path}: the analytics database is locked by another process; try again once it lets go ({e.Message})", e);
        }
        catch (SqliteException e)
        {
            throw new InvalidDataException($"{path}: not a readable analytics database ({e.Message})", e);
        }
    }

    /// <summary>
    /// A fixed-width text table with a header, one line per stage and a total line. The furthest stage any run played
    /// shows "last" as its drop-off: no run was seen past it, so every run that reached it counts as ending there.
    /// </summary>
    public string ToTable()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{"stage",5}  {"plays",6}  {"first plays",11}  {"clears",6}  {"first clears",12}  {"clear rate",10}  {"misses",6}  {"median play",11}  {"drop-off",8}\n");
        var last = LastStageSeen;
        foreach (var row in Stages)
        {
            AppendRow(text, row.StageNumber.ToString(CultureInfo.InvariantCulture), row, Seconds(row.MedianPlaySeconds), row.StageNumber == last ? "last" : Percent(row.DropOff));
        }

        var total = new AnalyticsStageRow(
            0, Stages.Sum(r => r.Plays), Stages.Sum(r => r.FirstPlays), Stages.Sum(r => r.Clears), Stages.Sum(r => r.FirstClears), Stages.Sum(r => r.Misses), MedianPlaySeconds, 0, 0);
        AppendRow(text, "total", total, Seconds(MedianPlaySeconds), "-");
        return text.ToString();
    }

    /// <summary>The highest stage number any run played, or null without plays.</summary>
    private int? LastStageSeen => Stages.Where(r => r.Runs > 0).Select(r => (int?)r.StageNumber).Max();

    /// <summary>
    /// A bar chart: plays, clears and misses side by side for each stage, scaled to the largest count, with the clear
    /// rate, median play time and drop-off written under each group.
    /// </summary>
    public string ToSvg()
    {
        const int left = 80, top = 56, plotHeight = 200, groupWidth = 66, bar = 18, gap = 2, bottom = 78;
        (string Name, string Colour)[] series = [("plays", "#4a78c2"), ("clears", "#3fa34d"), ("misses", "#d9822b")];

        // Wide enough for the title and legend even with a single stage.
        var width = Math.Max(340, left + (Math.Max(1, Stages.Count) * groupWidth) + 10);
        var height = top + plotHeight + bottom;
        var max = Math.Max(1, Stages.Count == 0 ? 0 : Stages.Max(r => Math.Max(r.Plays, Math.Max(r.Clears, r.Misses))));
        var svg = new StringBuilder();
        svg.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\" viewBox=\"0 0 {width} {height}\" font-family=\"sans-serif\" font-size=\"11\">\n");
        svg.Append(CultureInfo.InvariantCulture, $"<title>{Escape("Plays, clears and misses per stage: " + Path.GetFileName(Source))}</title>\n");
        svg.Append(CultureInfo.InvariantCulture, $"<rect x=\"0\" y=\"0\" width=\"{width}\" height=\"{height}\" fill=\"#ffffff\"/>\n");
        svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{left}\" y=\"16\" font-size=\"13\">Plays, clears and misses per stage</text>\n");
        for (var i = 0; i < series.Length; i++)
        {
            var x = left + (i * 64);
            svg.Append(CultureInfo.InvariantCulture, $"<rect x=\"{x}\" y=\"24\" width=\"10\" height=\"10\" fill=\"{series[i].Colour}\"/><text x=\"{x + 14}\" y=\"33\">{series[i].Name}</text>\n");
        }

        var baseline = top + plotHeight;
        svg.Append(CultureInfo.InvariantCulture, $"<line x1=\"{left}\" y1=\"{baseline}\" x2=\"{width - 10}\" y2=\"{baseline}\" stroke=\"#333333\"/>\n");
        svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{left - 6}\" y=\"{top + 4}\" text-anchor=\"end\">{max}</text>\n");
        svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{left - 6}\" y=\"{baseline}\" text-anchor=\"end\">0</text>\n");
        string[] lines = ["stage", "clear rate", "median play", "drop-off"];
        for (var i = 0; i < lines.Length; i++)
        {
            svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{left - 6}\" y=\"{baseline + 16 + (i * 14)}\" text-anchor=\"end\" fill=\"#555555\">{lines[i]}</text>\n");
        }

        if (Stages.Count == 0)
        {
            svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{left + 6}\" y=\"{top + (plotHeight / 2)}\">no recorded plays</text>\n");
        }

        var last = LastStageSeen;
        for (var i = 0; i < Stages.Count; i++)
        {
            var row = Stages[i];
            var x = left + (i * groupWidth) + 6;
            int[] values = [row.Plays, row.Clears, row.Misses];
            for (var s = 0; s < series.Length; s++)
            {
                AppendBar(svg, series[s].Name, row, x + (s * (bar + gap)), values[s], max, baseline, plotHeight, bar, series[s].Colour);
            }

            var centre = x + ((series.Length * (bar + gap)) - gap) / 2;
            string[] texts = [
                row.StageNumber.ToString(CultureInfo.InvariantCulture),
                Rate(row),
                Seconds(row.MedianPlaySeconds),
                row.StageNumber == last ? "last" : Percent(row.DropOff)];
            for (var t = 0; t < texts.Length; t++)
            {
                var colour = t == 0 ? "#000000" : "#555555";
                svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{centre}\" y=\"{baseline + 16 + (t * 14)}\" text-anchor=\"middle\" fill=\"{colour}\">{Escape(texts[t])}</text>\n");
            }
        }

        svg.Append("</svg>\n");
        return svg.ToString();
    }

    private static int StageOf(string path, long id, string name, string field, string paramsJson)
    {
        try
        {
            using var document = JsonDocument.Parse(paramsJson);
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty(field, out var value)
                && value.ValueKind == JsonValueKind.Number
                && value.TryGetInt32(out var stage))
            {
                return stage;
            }
        }
        catch (JsonException)
        {
        }

        throw new InvalidDataException($"{path}: events row {id} ({name}): params_json.{field}: expected an integer stage number");
    }

    private static void AppendRow(StringBuilder text, string label, AnalyticsStageRow row, string median, string dropOff) =>
        text.Append(CultureInfo.InvariantCulture, $"{label,5}  {row.Plays,6}  {row.FirstPlays,11}  {row.Clears,6}  {row.FirstClears,12}  {Rate(row),10}  {row.Misses,6}  {median,11}  {dropOff,8}\n");

    private static string Rate(AnalyticsStageRow row) => Percent(row.ClearRate);

    private static string Percent(double? share) =>
        share is { } value ? (value * 100).ToString("0.0", CultureInfo.InvariantCulture) + "%" : "-";

    private static string Seconds(double? seconds) =>
        seconds is { } value ? value.ToString("0.0", CultureInfo.InvariantCulture) + " s" : "-";

    private static void AppendBar(StringBuilder svg, string what, AnalyticsStageRow row, int x, int value, int max, int baseline, int plotHeight, int width, string colour)
    {
        var h = (int)Math.Round(value / (double)max * plotHeight);
        svg.Append(CultureInfo.InvariantCulture, $"<rect x=\"{x}\" y=\"{baseline - h}\" width=\"{width}\" height=\"{h}\" fill=\"{colour}\"><title>stage {row.StageNumber} {what}: {value}</title></rect>\n");
        svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{x + (width / 2)}\" y=\"{baseline - h - 3}\" text-anchor=\"middle\" font-size=\"10\">{value}</text>\n");
    }

    private static string Escape(string text) => WebUtility.HtmlEncode(text);
}
