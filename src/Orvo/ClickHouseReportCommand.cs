using Orvo.Analytics.Report;
using Orvo.Platform.Analytics;
using Orvo.Platform.Content;

namespace Orvo.App;

/// <summary>
/// <c>analytics --clickhouse URL</c>: the per-stage report computed on a ClickHouse server. Database, table, user
/// and password come from the shipped <c>config/clickhouse.json</c> and the <c>ORVO_CLICKHOUSE_*</c> variables; the
/// URL from the command line.
/// </summary>
internal static class ClickHouseReportCommand
{
    public static int Run(Uri server, string? svgPath, TextWriter stdout, TextWriter stderr)
    {
        ClickHouseSettings settings;
        try
        {
            var config = Path.Combine(ContentFolder.Find().Root, ContentFolder.ConfigFolder, "clickhouse.json");
            // A report over every device's events may take far longer than one insert; it gets minutes, not the upload time-out.
            settings = ClickHouseSettings.Load(config) with { Url = server, Timeout = TimeSpan.FromMinutes(5) };
        }
        catch (Exception e) when (e is ContentException or IOException)
        {
            stderr.WriteLine(GameCommandLine.OneLine(e.Message));
            return GameCommandLine.RunError;
        }

        try
        {
            var report = AnalyticsReport.FromClickHouse(settings);
            stdout.Write(report.ToTable());
            if (svgPath is not null)
            {
                File.WriteAllText(svgPath, report.ToSvg());
                stdout.WriteLine($"wrote {svgPath}");
            }

            return GameCommandLine.Success;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine(GameCommandLine.OneLine(e.Message));
            return GameCommandLine.RunError;
        }
    }
}
