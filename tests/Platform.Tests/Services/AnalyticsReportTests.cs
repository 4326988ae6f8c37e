/*
 * Checks the report built from a game's analytics database: its per-stage counts, text table, SVG
 * chart and error messages. Fill creates a database with the game's own schema and inserts event
 * rows straight into it, and AnalyticsReport.FromDatabase then reads that file by path. The chart
 * tests parse the SVG as XML and measure its elements. Databases live in a temporary directory, so
 * connections must release their files before Dispose deletes it.
 */
using Microsoft.Data.Sqlite;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Services;

namespace Orvo.Platform.Tests.Services;

public sealed class AnalyticsReportTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so tests do not share this directory, and
    /// Dispose removes it after each one.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-report").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Plays and clears come from game_start and game_end by stage_no, first plays and first clears
    /// from level_start and level_complete by level_index. The watch_interstitial row must be
    /// ignored, so its stage 9 gets no row.
    /// </summary>
    [Fact]
    public void TableCountsPlaysClearsAndTheirFirstsPerStage()
    {
        var path = Fill(
            ("level_start", """{"level_index":1,"dl_version":"1.0"}"""),
            ("game_start", """{"stage_no":1,"game_mode":"Stage1"}"""),
            ("game_start", """{"stage_no":1,"game_mode":"Stage1"}"""),
            ("level_complete", """{"level_index":1,"dl_version":"1.0"}"""),
            ("game_end", """{"stage_no":1,"game_mode":"Stage1"}"""),
            ("game_start", """{"stage_no":2,"game_mode":"Stage2"}"""),
            ("watch_interstitial", """{"stage_no":9,"dl_version":"1.0"}"""));

        var report = AnalyticsReport.FromDatabase(path);

        Assert.Equal([new AnalyticsStageRow(1, 2, 1, 1, 1), new AnalyticsStageRow(2, 1, 0, 0, 0)], report.Stages);
        // Clear rate is clears over plays: 1 of 2 is 50.0%, and the total is 1 of 3, not an
        // average of the rows. Line endings are normalised because a raw string takes those of the
        // source file.
        Assert.Equal(
            """
            stage   plays  first plays  clears  first clears  clear rate
                1       2            1       1             1       50.0%
                2       1            0       0             0        0.0%
            total       3            1       1             1       33.3%

            """.ReplaceLineEndings("\n"),
            report.ToTable());
    }

    [Fact]
    public void SvgHasOneBarPairPerStageScaledToTheLargestCount()
    {
        var path = Fill(
            ("game_start", """{"stage_no":1}"""),
            ("game_start", """{"stage_no":1}"""),
            ("game_end", """{"stage_no":1}"""),
            ("game_start", """{"stage_no":3}"""));

        var svg = AnalyticsReport.FromDatabase(path).ToSvg();

        var doc = System.Xml.Linq.XDocument.Parse(svg);
        var ns = doc.Root!.Name.Namespace;
        // Bars are told apart from other rectangles, such as legend swatches, by their title
        // child.
        var bars = doc.Descendants(ns + "rect").Where(r => r.Element(ns + "title") is not null).ToList();
        Assert.Equal(["stage 1 plays: 2", "stage 1 clears: 1", "stage 3 plays: 1", "stage 3 clears: 0"], bars.Select(b => b.Element(ns + "title")!.Value));
        // The largest count, 2, gets the full 200 px, so a count of 1 gets 100. Stage 3 has no
        // clears but still has a bar, of height 0.
        Assert.Equal([200, 100, 100, 0], bars.Select(b => int.Parse(b.Attribute("height")!.Value, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Contains(">50.0%<", svg);
    }

    [Fact]
    public void ASingleStageChartHasRoomForItsTitleAndNoBarLabelRunsIntoTheLegend()
    {
        var svg = AnalyticsReport.FromDatabase(Fill(("game_start", """{"stage_no":1}"""))).ToSvg();

        var doc = System.Xml.Linq.XDocument.Parse(svg);
        var ns = doc.Root!.Name.Namespace;
        // Accepts whole numbers only; a missing, fractional or percentage attribute fails the test
        // here.
        int Number(System.Xml.Linq.XElement e, string name) => int.Parse(e.Attribute(name)!.Value, System.Globalization.CultureInfo.InvariantCulture);

        // The title, about 180 px of 13 px text from x = 50, fits inside the drawing.
        Assert.True(Number(doc.Root, "width") >= 320, $"width {Number(doc.Root, "width")}");

        // Labels are 11 px text drawn up from their baseline; the legend's swatches end at y = 34.
        var legendBottom = doc.Descendants(ns + "rect").Where(r => r.Element(ns + "title") is null && Number(r, "width") == 10).Max(r => Number(r, "y") + Number(r, "height"));
        // Centred text that parses as an integer is kept, which leaves out labels such as "50.0%".
        var barLabels = doc.Descendants(ns + "text").Where(t => t.Attribute("text-anchor")?.Value == "middle" && int.TryParse(t.Value, out _)).ToList();
        // Assert.All passes on an empty list, so without this line a changed label format would go
        // unnoticed.
        Assert.NotEmpty(barLabels);
        // Subtracting the text height gives the label's top: a baseline at y = 45 just clears a
        // legend ending at 34.
        Assert.All(barLabels, t => Assert.True(Number(t, "y") - 11 >= legendBottom, $"label '{t.Value}' at y {Number(t, "y")} reaches into the legend ending at {legendBottom}"));
    }

    [Fact]
    public void AnEmptyDatabaseGivesAnEmptyReportNotAnError()
    {
        var report = AnalyticsReport.FromDatabase(Fill());
        Assert.Empty(report.Stages);
        Assert.Contains("no recorded plays", report.ToSvg());
        // With no plays there is nothing to divide by, so the rate is a dash and not 0.0%.
        Assert.EndsWith("total       0            0       0             0           -\n", report.ToTable());
    }

    [Fact]
    public void BadRowsAndFilesAreNamedOnOneLine()
    {
        // Valid JSON with the wrong type for stage_no, so the message must lead to the field and
        // not just the row.
        var path = Fill(("game_start", """{"stage_no":"one"}"""));
        var e = Assert.Throws<InvalidDataException>(() => AnalyticsReport.FromDatabase(path));
        Assert.Equal($"{path}: events row 1 (game_start): params_json.stage_no: expected an integer stage number", e.Message);

        var missing = Path.Combine(_dir, "missing.db");
        Assert.StartsWith(missing + ": no analytics database", Assert.Throws<FileNotFoundException>(() => AnalyticsReport.FromDatabase(missing)).Message);

        var other = Path.Combine(_dir, "other.db");
        // Pooling is off so that disposing the connection closes the file, which is then free to
        // be read and deleted.
        using (var connection = new SqliteConnection($"Data Source={other};Pooling=False"))
        {
            connection.Open();
            using var create = connection.CreateCommand();
            create.CommandText = "CREATE TABLE t (x)";
            create.ExecuteNonQuery();
        }

        Assert.StartsWith(other + ": not a readable analytics database", Assert.Throws<InvalidDataException>(() => AnalyticsReport.FromDatabase(other)).Message);

        // A table made without the game's NOT NULL columns, holding a row with no parameters at all.
        var loose = Path.Combine(_dir, "loose.db");
        using (var connection = new SqliteConnection($"Data Source={loose};Pooling=False"))
        {
            connection.Open();
            using var create = connection.CreateCommand();
            // SQLite fills in the integer primary key, so the row gets id 1.
            create.CommandText = "CREATE TABLE events (id INTEGER PRIMARY KEY, name TEXT, params_json TEXT); INSERT INTO events (name, params_json) VALUES ('game_start', NULL);";
            create.ExecuteNonQuery();
        }

        Assert.Equal($"{loose}: events row 1 (game_start): params_json: expected JSON text, found null", Assert.Throws<InvalidDataException>(() => AnalyticsReport.FromDatabase(loose)).Message);
    }

    /// <summary>
    /// Returns the path of a new database holding the given events in order. Rows bypass the
    /// analytics writer, so tests can store payloads that the report must reject.
    /// </summary>
    private string Fill(params (string Name, string Json)[] events)
    {
        var path = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".db");
        // Run first for the events table that the inserts below need, and disposed before the
        // second connection opens.
        using (var analytics = CustomEventAnalytics.Open(path, new Log(), () => 1))
        {
            analytics.Flush();
        }

        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        foreach (var (name, json) in events)
        {
            using var insert = connection.CreateCommand();
            // seq is the row count plus one, so it runs 1, 2, 3 in insertion order.
            insert.CommandText = "INSERT INTO events (run_id, seq, name, params_json, recorded_utc, frame) VALUES ('r', (SELECT COUNT(*) + 1 FROM events), $n, $p, '2026-01-01T00:00:00Z', 1)";
            insert.Parameters.AddWithValue("$n", name);
            insert.Parameters.AddWithValue("$p", json);
            insert.ExecuteNonQuery();
        }

        return path;
    }
}
