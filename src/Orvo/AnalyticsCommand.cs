/*
 * Builds the analytics subcommand and runs its report from a local database. Create declares the
 * options, rejects conflicting sources while parsing, and picks the source in its action: a server
 * URL goes to ClickHouseReportCommand, anything else to Report. Both routes return an exit code
 * from GameCommandLine and write only to the two writers passed in.
 */
using System.CommandLine;
using Orvo.Analytics.Report;
using Orvo.Platform.Analytics;
using Orvo.Platform.Content;

namespace Orvo.App;

/// <summary><c>analytics [--db PATH | --clickhouse URL] [--svg PATH]</c>: the per-stage report of the recorded events.</summary>
internal static class AnalyticsCommand
{
    public static Command Create(TextWriter stdout, TextWriter stderr)
    {
        var db = new Option<string?>("--db") { HelpName = "PATH", Description = "analytics database (default: the game's own)" };
        var svg = new Option<string?>("--svg") { HelpName = "PATH", Description = "also write the report as an SVG bar chart" };
        var clickHouse = new Option<Uri?>("--clickhouse")
        {
            HelpName = "URL",
            Description = "read the events from this ClickHouse server (HTTP URL) instead; user and password from ORVO_CLICKHOUSE_USER and ORVO_CLICKHOUSE_PASSWORD",
            CustomParser = result =>
            {
                // A rejected URL becomes a parse error, which GameCommandLine.Run turns into exit
                // code 2; the null returned below is only a placeholder value.
                if (ClickHouseSettings.TryParseServerUrl(result.Tokens[0].Value, out var url, out var problem))
                {
                    return url;
                }

                result.AddError("--clickhouse: " + problem);
                return null;
            },
        };

        var command = new Command("analytics", "per-stage report of the recorded events") { db, svg, clickHouse };
        command.Validators.Add(result =>
        {
            // Neither option has a default, so a result exists only when the user typed that
            // option.
            if (result.GetResult(db) is not null && result.GetResult(clickHouse) is not null)
            {
                result.AddError("--clickhouse: the report reads either a database (--db) or a server (--clickhouse), not both");
            }
        });
        // Without --clickhouse the value is null and the local report runs, using the default path
        // when --db is absent too.
        command.SetAction(parsed => parsed.GetValue(clickHouse) is { } server
            ? ClickHouseReportCommand.Run(server, parsed.GetValue(svg), stdout, stderr)
            : Report(parsed.GetValue(db) ?? AnalyticsDatabase.DefaultPath("Orvo"), parsed.GetValue(svg), stdout, stderr));
        return command;
    }

    private static int Report(string database, string? svgPath, TextWriter stdout, TextWriter stderr)
    {
        // Checking first gives a missing file a message that says what to do about it.
        if (!File.Exists(database))
        {
            stderr.WriteLine($"{database}: no analytics database here (play the game first, or pass --db PATH)");
            return GameCommandLine.RunError;
        }

        try
        {
            var report = AnalyticsReport.FromDatabase(database);
            // The table goes out before the SVG is written, so a failed SVG write still leaves the
            // full table on stdout but returns RunError.
            stdout.Write(report.ToTable());
            if (svgPath is not null)
            {
                File.WriteAllText(svgPath, report.ToSvg());
                stdout.WriteLine($"wrote {svgPath}");
            }

            return GameCommandLine.Success;
        }
        catch (Exception e) when (e is ContentException or InvalidDataException or IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            // Only the listed exception types become a one-line error; others pass up to the
            // caller, since GameCommandLine.Run disables the library's default handler.
            stderr.WriteLine(GameCommandLine.OneLine(e.Message));
            return GameCommandLine.RunError;
        }
    }
}
