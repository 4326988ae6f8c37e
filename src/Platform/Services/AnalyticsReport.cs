/*
 * Tallies gameplay events by stage and event name, then renders the tallies as text or SVG.
 * FromDatabase makes one pass over a SQLite events table: StageOf pulls the stage number out of
 * each row's JSON, the position of the name in EventNames picks the counter, and the finished rows
 * go to the private constructor. FromClickHouse ends in the same constructor, so ToTable and ToSvg
 * work alike for both sources. Both renderers only read Stages and Source, so they can be called
 * repeatedly and in either order.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Orvo.Platform.Services;

/// <summary>
/// Per-stage plays, first plays, clears, first clears and clear rate, counted from the recorded gameplay events:
/// "game_start" and "game_end" carry the stage number as "stage_no", "level_start" and "level_complete" as
/// "level_index". Rendered as a text table or an SVG bar chart.
/// </summary>
public sealed partial class AnalyticsReport
{
    /// <summary>
    /// The order is load-bearing: an index here is also the slot in the per-stage counters, which
    /// feed the AnalyticsStageRow arguments by position. Slots 0 and 2 are the names whose stage
    /// sits in "stage_no".
    /// </summary>
    private static readonly string[] EventNames = ["game_start", "level_start", "game_end", "level_complete"];

    /// <summary>
    /// Neither sorts nor checks the rows; both factory methods hand them over already ascending by
    /// stage.
    /// </summary>
    private AnalyticsReport(string source, IReadOnlyList<AnalyticsStageRow> stages)
    {
        Source = source;
        Stages = stages;
    }

    /// <summary>The database the report was read from.</summary>
    public string Source { get; }

    /// <summary>One row per stage number seen, in ascending order.</summary>
    public IReadOnlyList<AnalyticsStageRow> Stages { get; }

    /// <summary>
    /// Reads the events of <paramref name="path"/> (opened read-only). A missing file, a file without the events
    /// table or an event whose stage parameter is not an integer throws an <see cref="InvalidDataException"/>
    /// (or <see cref="FileNotFoundException"/>) with one line naming the file, the row and the field.
    /// </summary>
    public static AnalyticsReport FromDatabase(string path)
    {
        // Sorted by stage number, so the rows come out ascending without a later sort. Each value
        // holds four counters in EventNames order.
        var counts = new SortedDictionary<int, int[]>();
        try
        {
            using var connection = AnalyticsDatabase.OpenReadOnly(path);
            using var command = connection.CreateCommand();
            // The counts do not depend on row order; sorting by id makes a failure name the bad
            // row with the lowest id.
            command.CommandText = "SELECT id, name, params_json FROM events WHERE name IN ($a, $b, $c, $d) ORDER BY id";
            for (var i = 0; i < EventNames.Length; i++)
            {
                // Index 0 binds $a and index 3 binds $d, so another entry in EventNames also needs
                // another placeholder in the query.
                command.Parameters.AddWithValue("$" + (char)('a' + i), EventNames[i]);
            }

            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                var id = reader.GetInt64(0);
                var name = reader.GetString(1);
                var column = Array.IndexOf(EventNames, name);
                var field = column is 0 or 2 ? "stage_no" : "level_index";
                // SQLite types each value rather than each column, so a row can hold a number or a
                // blob here. Checking before GetString lets the error name the row and the type
                // found.
                if (reader.IsDBNull(2) || reader.GetFieldType(2) != typeof(string))
                {
                    throw new InvalidDataException($"{path}: events row {id} ({name}): params_json: expected JSON text, found {(reader.IsDBNull(2) ? "null" : reader.GetFieldType(2).Name)}");
                }

                var stage = StageOf(path, id, name, field, reader.GetString(2));
                if (!counts.TryGetValue(stage, out var row))
                {
                    // The first event of a stage creates all four counters at zero. Two
                    // "game_start" and one "game_end" for stage 3 give 2, 0, 1, 0.
                    counts[stage] = row = new int[4];
                }

                row[column]++;
            }
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 5 or 6)
        {
            // Codes 5 and 6 are SQLite's busy and locked results, which a retry may get past. This
            // filtered catch has to precede the general one.
            throw new InvalidDataException($"{path}: the analytics database is locked by another process; try again once it lets go ({e.Message})", e);
        }
        catch (SqliteException e)
        {
            throw new InvalidDataException($"{path}: not a readable analytics database ({e.Message})", e);
        }

        return new AnalyticsReport(path, counts.Select(p => new AnalyticsStageRow(p.Key, p.Value[0], p.Value[1], p.Value[2], p.Value[3])).ToList());
    }

    /// <summary>A fixed-width text table with a header, one line per stage and a total line.</summary>
    public string ToTable()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{"stage",5}  {"plays",6}  {"first plays",11}  {"clears",6}  {"first clears",12}  {"clear rate",10}\n");
        foreach (var row in Stages)
        {
            AppendRow(text, row.StageNumber.ToString(CultureInfo.InvariantCulture), row);
        }

        // The 0 is never printed, because AppendRow takes the label "total" instead. The clear
        // rate is that of the summed counts, not an average of the stage rates.
        var total = new AnalyticsStageRow(0, Stages.Sum(r => r.Plays), Stages.Sum(r => r.FirstPlays), Stages.Sum(r => r.Clears), Stages.Sum(r => r.FirstClears));
        AppendRow(text, "total", total);
        return text.ToString();
    }

    /// <summary>A bar chart: plays and clears side by side for each stage, with the clear rate under each pair.</summary>
    public string ToSvg()
    {
        // Pixel sizes. One stage needs 50 + 56 + 20 = 126 and is widened to 320; five stages need
        // 350.
        const int left = 50, top = 56, plotHeight = 200, groupWidth = 56, bar = 20, bottom = 60;
        // Wide enough for the title and legend even with a single stage.
        var width = Math.Max(320, left + (Math.Max(1, Stages.Count) * groupWidth) + 20);
        var height = top + plotHeight + bottom;
        // At least 1, since AppendBar divides by it. The count is tested first because Max throws
        // on an empty list.
        var max = Math.Max(1, Stages.Count == 0 ? 0 : Stages.Max(r => Math.Max(r.Plays, r.Clears)));
        var svg = new StringBuilder();
        svg.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\" viewBox=\"0 0 {width} {height}\" font-family=\"sans-serif\" font-size=\"11\">\n");
        // Only the last part of the source is shown, escaped because a file name may contain
        // characters such as "&" that would break the markup.
        svg.Append(CultureInfo.InvariantCulture, $"<title>{Escape("Plays and clears per stage: " + Path.GetFileName(Source))}</title>\n");
        svg.Append(CultureInfo.InvariantCulture, $"<rect x=\"0\" y=\"0\" width=\"{width}\" height=\"{height}\" fill=\"#ffffff\"/>\n");
        svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{left}\" y=\"16\" font-size=\"13\">Plays and clears per stage</text>\n");
        svg.Append(CultureInfo.InvariantCulture, $"<rect x=\"{left}\" y=\"24\" width=\"10\" height=\"10\" fill=\"#4a78c2\"/><text x=\"{left + 14}\" y=\"33\">plays</text>\n");
        svg.Append(CultureInfo.InvariantCulture, $"<rect x=\"{left + 60}\" y=\"24\" width=\"10\" height=\"10\" fill=\"#3fa34d\"/><text x=\"{left + 74}\" y=\"33\">clears</text>\n");
        // SVG y grows downwards, so bars start here, at 256, and rise by subtracting their height.
        var baseline = top + plotHeight;
        svg.Append(CultureInfo.InvariantCulture, $"<line x1=\"{left}\" y1=\"{baseline}\" x2=\"{width - 10}\" y2=\"{baseline}\" stroke=\"#333333\"/>\n");
        svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{left - 6}\" y=\"{top + 4}\" text-anchor=\"end\">{max}</text>\n");
        svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{left - 6}\" y=\"{baseline}\" text-anchor=\"end\">0</text>\n");
        if (Stages.Count == 0)
        {
            svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{left + 6}\" y=\"{top + (plotHeight / 2)}\">no recorded plays</text>\n");
        }

        for (var i = 0; i < Stages.Count; i++)
        {
            var row = Stages[i];
            // Two 20-wide bars with a gap of 2 take 42 of the 56 per group. The second stage
            // starts at x = 112, and its labels centre on 133.
            var x = left + (i * groupWidth) + 6;
            AppendBar(svg, "plays", row, x, row.Plays, max, baseline, plotHeight, bar, "#4a78c2");
            AppendBar(svg, "clears", row, x + bar + 2, row.Clears, max, baseline, plotHeight, bar, "#3fa34d");
            var centre = x + bar + 1;
            svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{centre}\" y=\"{baseline + 16}\" text-anchor=\"middle\">{row.StageNumber}</text>\n");
            svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{centre}\" y=\"{baseline + 30}\" text-anchor=\"middle\" fill=\"#555555\">{Rate(row)}</text>\n");
        }

        svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{left}\" y=\"{height - 8}\" fill=\"#555555\">stage number / clear rate</text>\n");
        svg.Append("</svg>\n");
        return svg.ToString();
    }

    private static int StageOf(string path, long id, string name, string field, string paramsJson)
    {
        try
        {
            using var document = JsonDocument.Parse(paramsJson);
            // The kind checks come first because TryGetProperty throws on a non-object and
            // TryGetInt32 on a non-number. 3 passes; "3" in quotes, 3.5 and 3000000000 do not.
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

        // Malformed JSON, a missing field and an unsuitable value all end here with the same
        // message.
        throw new InvalidDataException($"{path}: events row {id} ({name}): params_json.{field}: expected an integer stage number");
    }

    /// <summary>
    /// Column widths repeat those of the header in ToTable and must change together with them.
    /// Longer values are not cut; they push the rest of the line right.
    /// </summary>
    private static void AppendRow(StringBuilder text, string label, AnalyticsStageRow row) =>
        text.Append(CultureInfo.InvariantCulture, $"{label,5}  {row.Plays,6}  {row.FirstPlays,11}  {row.Clears,6}  {row.FirstClears,12}  {Rate(row),10}\n");

    /// <summary>
    /// A row without a clear rate shows "-"; a rate of 0.5 shows "50.0%".
    /// </summary>
    private static string Rate(AnalyticsStageRow row) =>
        row.ClearRate is { } rate ? (rate * 100).ToString("0.0", CultureInfo.InvariantCulture) + "%" : "-";

    private static void AppendBar(StringBuilder svg, string what, AnalyticsStageRow row, int x, int value, int max, int baseline, int plotHeight, int width, string colour)
    {
        // Scaled so the largest count fills the plot: 3 of 4 gives 150 of 200 pixels, with the
        // bar's top at y = 106. A zero count draws a flat bar but still gets its "0" label.
        var h = (int)Math.Round(value / (double)max * plotHeight);
        svg.Append(CultureInfo.InvariantCulture, $"<rect x=\"{x}\" y=\"{baseline - h}\" width=\"{width}\" height=\"{h}\" fill=\"{colour}\"><title>stage {row.StageNumber} {what}: {value}</title></rect>\n");
        svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{x + (width / 2)}\" y=\"{baseline - h - 3}\" text-anchor=\"middle\">{value}</text>\n");
    }

    private static string Escape(string text) => WebUtility.HtmlEncode(text);
}
