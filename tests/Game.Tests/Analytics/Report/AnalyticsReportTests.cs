/*
 * Builds small event databases and checks the report made from them: the figures per stage, the
 * text table, the SVG chart and the messages for bad input. Fill creates the schema through the
 * real analytics store and then inserts rows with SQL, so a test chooses its exact names and
 * parameters. Tests about play times and separate runs use PlaysFixture instead, because Fill
 * gives its rows one run and one time. Several tests then alter a file directly to produce states
 * the store would not have written.
 */
using Microsoft.Data.Sqlite;
using Orvo.Analytics.Report;
using Orvo.Platform.Analytics;
using Orvo.Platform.Diagnostics;
using Orvo.Tests.Analytics;

namespace Orvo.Game.Tests.Analytics.Report;

public sealed class AnalyticsReportTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-report").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void TableCountsPlaysClearsAndTheirFirstsPerStage()
    {
        // Stage 1 has two plays and one clear, hence a 50.0% clear rate and one miss. The
        // watch_interstitial row names stage 9 but is not a play, so no row for that stage may
        // appear.
        var path = Fill(
            ("level_start", """{"level_index":1,"dl_version":"1.0"}"""),
            ("game_start", """{"stage_no":1,"game_mode":"Stage1"}"""),
            ("game_start", """{"stage_no":1,"game_mode":"Stage1"}"""),
            ("level_complete", """{"level_index":1,"dl_version":"1.0"}"""),
            ("game_end", """{"stage_no":1,"game_mode":"Stage1"}"""),
            ("game_start", """{"stage_no":2,"game_mode":"Stage2"}"""),
            ("watch_interstitial", """{"stage_no":9,"dl_version":"1.0"}"""));

        var report = AnalyticsReport.FromDatabase(path);

        // Both events of the cleared play carry the same time, so its median is 0; stage 2 has no
        // clear to measure and gets null, which the table prints as a dash.
        Assert.Equal([new AnalyticsStageRow(1, 2, 1, 1, 1, 1, 0, 1, 0), new AnalyticsStageRow(2, 1, 0, 0, 0, 1, null, 1, 1)], report.Stages);
        // A raw literal takes the line endings of the source file, while the table uses plain
        // newlines, so the expected text is normalised first.
        Assert.Equal(
            """
            stage   plays  first plays  clears  first clears  clear rate  misses  median play  drop-off
                1       2            1       1             1       50.0%       1        0.0 s      0.0%
                2       1            0       0             0        0.0%       1            -      last
            total       3            1       1             1       33.3%       2        0.0 s         -

            """.ReplaceLineEndings("\n"),
            report.ToTable());
    }

    [Fact]
    public void PlaysArePairedWithTheirClearsWithinEachRunInSequenceOrder()
    {
        var report = AnalyticsReport.FromDatabase(PlaysFixture.Write(Path.Combine(_dir, "plays.db")));

        Assert.Equal(PlaysFixture.Expected, report.Stages);
        Assert.Equal(PlaysFixture.ExpectedMedianPlaySeconds, report.MedianPlaySeconds);
        // Misses are plays without a paired clear, not plays minus clears. Stage 1 has 4 plays, 3
        // clears and still 2 misses, and stage 3 shows a 100.0% clear rate beside one miss and no
        // median, because its clear belongs to no recorded play.
        Assert.Equal(
            """
            stage   plays  first plays  clears  first clears  clear rate  misses  median play  drop-off
                1       4            1       3             1       75.0%       2        8.9 s     33.3%
                2       3            0       1             0       33.3%       2       40.0 s     50.0%
                3       1            0       1             0      100.0%       1            -      last
            total       8            1       5             1       62.5%       5       12.5 s         -

            """.ReplaceLineEndings("\n"),
            report.ToTable());
    }

    [Fact]
    public void AReportOverSeveralStoresIsTheReportOverAllTheirEvents()
    {
        // Runs A and B in one store, C and D in another: medians and drop-off cannot be summed per store.
        var all = PlaysFixture.Write(Path.Combine(_dir, "all.db"));
        // Both stores start as full copies and lose complementary runs, so together they hold
        // exactly the events of all.db.
        var first = PlaysFixture.Write(Path.Combine(_dir, "first.db"));
        var second = PlaysFixture.Write(Path.Combine(_dir, "second.db"));
        Delete(first, "run_id IN ('C', 'D')");
        Delete(second, "run_id IN ('A', 'B')");

        var both = AnalyticsReport.FromDatabases([first, second]);

        Assert.Equal(AnalyticsReport.FromDatabase(all).Stages, both.Stages);
        Assert.Equal(PlaysFixture.ExpectedMedianPlaySeconds, both.MedianPlaySeconds);
        Assert.Equal($"{first}, {second}", both.Source);
    }

    /// <summary>
    /// Ticks are 100 ns units since 1970 in UTC, so half a second adds 5,000,000. A time without a
    /// zone is read as UTC, and an offset is subtracted: 11:00 at +01:00 is 10:00 UTC, and the
    /// seventh decimal adds one tick.
    /// </summary>
    [Theory]
    [InlineData("2027-01-01T10:00:00.5000000Z", 17_987_976_005_000_000L)]
    [InlineData("2027-01-01T10:00:00Z", 17_987_976_000_000_000L)]
    [InlineData("2027-01-01T10:00:00.25", 17_987_976_002_500_000L)]
    [InlineData("2027-01-01T11:00:00.0000001+01:00", 17_987_976_000_000_001L)]
    public void RecordedTimesReadToTheTick(string recorded, long ticks)
    {
        Assert.True(AnalyticsTally.RecordedTicks(recorded, out var read));
        Assert.Equal(ticks, read);
    }

    /// <summary>
    /// The refused forms include a space in place of the T, month 13, eight decimals and a trailing
    /// newline. The range is bounded as well: the epoch itself and earlier times fail, and so does
    /// 2106-02-07T06:28:15Z, which is 4,294,967,295 seconds after it, the largest unsigned 32-bit
    /// number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("2027-01-01 10:00:00")]
    [InlineData("2027-13-01T10:00:00Z")]
    [InlineData("2027-01-01T10:00:00.12345678Z")]
    [InlineData("1970-01-01T00:00:00Z")]
    [InlineData("1969-12-31T23:59:59.9999999Z")]
    [InlineData("2106-02-07T06:28:15Z")]
    [InlineData("2027-01-01T10:00:00Z\n")]
    public void APlayWithoutAReadableTimeIsNamedOnOneLine(string recorded)
    {
        Assert.False(AnalyticsTally.RecordedTicks(recorded, out _));
        var path = Fill(("game_start", """{"stage_no":1}"""));
        // Pooling is off so that disposing the connection releases the file; a pooled handle could
        // keep Dispose from deleting the directory.
        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using var update = connection.CreateCommand();
            update.CommandText = "UPDATE events SET recorded_utc = $t";
            update.Parameters.AddWithValue("$t", recorded);
            update.ExecuteNonQuery();
        }

        var e = Assert.Throws<InvalidDataException>(() => AnalyticsReport.FromDatabase(path));
        // The message gives the expected form and not the recorded text, so a value holding a
        // newline cannot break it over two lines.
        Assert.Equal($"{path}: events row 1 (game_start): recorded_utc: expected an ISO 8601 time such as 2027-01-02T08:30:00.0000000Z", e.Message);
    }

    [Fact]
    public void SvgHasPlaysClearsAndMissesPerStageScaledToTheLargestCountWithTheFiguresUnder()
    {
        // Stage 2 is left out on purpose: the chart shows the stages that have plays and does not
        // fill the gap between 1 and 3.
        var path = Fill(
            ("game_start", """{"stage_no":1}"""),
            ("game_start", """{"stage_no":1}"""),
            ("game_end", """{"stage_no":1}"""),
            ("game_start", """{"stage_no":3}"""));

        var svg = AnalyticsReport.FromDatabase(path).ToSvg();

        var doc = System.Xml.Linq.XDocument.Parse(svg);
        var ns = doc.Root!.Name.Namespace;
        // Bars are told apart from the other rectangles, such as the legend swatches, by their
        // title child.
        var bars = doc.Descendants(ns + "rect").Where(r => r.Element(ns + "title") is not null).ToList();
        Assert.Equal(
            ["stage 1 plays: 2", "stage 1 clears: 1", "stage 1 misses: 1", "stage 3 plays: 1", "stage 3 clears: 0", "stage 3 misses: 1"],
            bars.Select(b => b.Element(ns + "title")!.Value));
        // The largest count, 2, gets the full 200 px, so a count of 1 is 100 px high and a count
        // of 0 keeps a bar of no height.
        Assert.Equal([200, 100, 100, 100, 0, 100], bars.Select(b => int.Parse(b.Attribute("height")!.Value, System.Globalization.CultureInfo.InvariantCulture)));

        // Under each stage: its number, clear rate, median play and drop-off, one line each, centred on its bars.
        var under = doc.Descendants(ns + "text").Where(t => t.Attribute("text-anchor")?.Value == "middle" && int.Parse(t.Attribute("y")!.Value, System.Globalization.CultureInfo.InvariantCulture) > 256)
            .GroupBy(t => t.Attribute("x")!.Value).Select(g => g.OrderBy(t => int.Parse(t.Attribute("y")!.Value, System.Globalization.CultureInfo.InvariantCulture)).Select(t => t.Value).ToArray()).ToList();
        // Grouping by x gathers the lines of one stage and sorting by y puts them in reading
        // order; the y limit leaves out the centred labels above the bars.
        Assert.Equal([["1", "50.0%", "0.0 s", "0.0%"], ["3", "0.0%", "-", "last"]], under);
    }

    [Fact]
    public void ASingleStageChartHasRoomForItsTitleAndNoBarLabelRunsIntoTheLegend()
    {
        var svg = AnalyticsReport.FromDatabase(Fill(("game_start", """{"stage_no":1}"""))).ToSvg();

        var doc = System.Xml.Linq.XDocument.Parse(svg);
        var ns = doc.Root!.Name.Namespace;
        // Reads an attribute as a whole number; a missing or fractional one throws and fails the
        // test.
        int Number(System.Xml.Linq.XElement e, string name) => int.Parse(e.Attribute(name)!.Value, System.Globalization.CultureInfo.InvariantCulture);

        // The title, about 180 px of 13 px text from x = 50, fits inside the drawing.
        Assert.True(Number(doc.Root, "width") >= 320, $"width {Number(doc.Root, "width")}");

        // Labels are 11 px text drawn up from their baseline; the legend's swatches end at y = 34.
        var legendBottom = doc.Descendants(ns + "rect").Where(r => r.Element(ns + "title") is null && Number(r, "width") == 10).Max(r => Number(r, "y") + Number(r, "height"));
        // Stage numbers under the axis are centred integers too and are picked up here, which does
        // no harm as they lie far below the legend.
        var barLabels = doc.Descendants(ns + "text").Where(t => t.Attribute("text-anchor")?.Value == "middle" && int.TryParse(t.Value, out _)).ToList();
        Assert.NotEmpty(barLabels);
        Assert.All(barLabels, t => Assert.True(Number(t, "y") - 11 >= legendBottom, $"label '{t.Value}' at y {Number(t, "y")} reaches into the legend ending at {legendBottom}"));
    }

    [Fact]
    public void AnEmptyDatabaseGivesAnEmptyReportNotAnError()
    {
        var report = AnalyticsReport.FromDatabase(Fill());
        Assert.Empty(report.Stages);
        Assert.Contains("no recorded plays", report.ToSvg());
        // With no plays there is nothing to divide by, so the rate, median and drop-off are dashes
        // while the counts are zero.
        Assert.EndsWith("total       0            0       0             0           -       0            -         -\n", report.ToTable());
    }

    [Fact]
    public void BadRowsAndFilesAreNamedOnOneLine()
    {
        // The stage number is JSON text instead of an integer, and the message must lead to the
        // file, row, event and field.
        var path = Fill(("game_start", """{"stage_no":"one"}"""));
        var e = Assert.Throws<InvalidDataException>(() => AnalyticsReport.FromDatabase(path));
        Assert.Equal($"{path}: events row 1 (game_start): params_json.stage_no: expected an integer stage number", e.Message);

        var missing = Path.Combine(_dir, "missing.db");
        // A missing file has its own exception type, so a caller can tell a wrong path from a
        // damaged database.
        Assert.StartsWith(missing + ": no analytics database", Assert.Throws<FileNotFoundException>(() => AnalyticsReport.FromDatabase(missing)).Message);

        var other = Path.Combine(_dir, "other.db");
        using (var connection = new SqliteConnection($"Data Source={other};Pooling=False"))
        {
            connection.Open();
            using var create = connection.CreateCommand();
            // A valid SQLite file without an events table must be reported like any unreadable
            // database, not as a raw SQL error.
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
            create.CommandText = "CREATE TABLE events (id INTEGER PRIMARY KEY, name TEXT, params_json TEXT, run_id TEXT, seq INTEGER, recorded_utc TEXT); INSERT INTO events (name, params_json) VALUES ('game_start', NULL);";
            create.ExecuteNonQuery();
        }

        Assert.Equal($"{loose}: events row 1 (game_start): params_json: expected JSON text, found null", Assert.Throws<InvalidDataException>(() => AnalyticsReport.FromDatabase(loose)).Message);
    }

    /// <summary>
    /// Removes the rows matching a condition; the text goes into the statement as it stands, so it
    /// must be a complete SQL expression.
    /// </summary>
    private static void Delete(string path, string where)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM events WHERE " + where;
        delete.ExecuteNonQuery();
    }

    /// <summary>
    /// Returns the path of a new database holding the given events in order. They share run r and
    /// one timestamp, so a play paired with its clear measures 0.0 s.
    /// </summary>
    private string Fill(params (string Name, string Json)[] events)
    {
        var path = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".db");
        // Opening and flushing the real store creates the events table; it is closed again before
        // rows are inserted over a separate connection.
        using (var analytics = CustomEventAnalytics.Open(path, new Log(), () => 1))
        {
            analytics.Flush();
        }

        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        foreach (var (name, json) in events)
        {
            using var insert = connection.CreateCommand();
            // The sequence number is the current row count plus one, giving 1, 2, 3 in the order
            // of the arguments.
            insert.CommandText = "INSERT INTO events (run_id, seq, name, params_json, recorded_utc, frame) VALUES ('r', (SELECT COUNT(*) + 1 FROM events), $n, $p, '2026-01-01T00:00:00Z', 1)";
            insert.Parameters.AddWithValue("$n", name);
            insert.Parameters.AddWithValue("$p", json);
            insert.ExecuteNonQuery();
        }

        return path;
    }
}
