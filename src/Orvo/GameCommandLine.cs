using System.CommandLine;
using Orvo.Analytics.Report;
using Orvo.Platform.Analytics;
using Orvo.Platform.Content;
using Orvo.Platform.Desktop.DeepLinks;
using Orvo.Platform.Injection;
using Orvo.Platform.Storage;
using Orvo.Validation;

namespace Orvo.App;

/// <summary>
/// The command line. Exit codes: 0 success; 1 a content or run error (one line on standard error naming the file,
/// the JSON path and what was expected); 2 bad command-line arguments.
/// </summary>
internal static class GameCommandLine
{
    public const int Success = 0;
    public const int RunError = 1;
    public const int BadArguments = 2;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var headless = new Option<bool>("--headless") { Description = "run without a window" };
        var frames = new Option<string?>("--frames") { Description = "run N frames, then quit" };
        var fixedDt = new Option<string?>("--fixed-dt") { Description = "fixed frame time in seconds (headless default 1/60)" };
        var stage = new Option<string?>("--stage") { Description = "start at stage number N (debug stage)" };
        var prefs = new Option<string?>("--prefs") { Description = "preferences file" };
        var log = new Option<string?>("--log") { Description = "engine log to a file, or - for standard output" };
        var input = new Option<string?>("--input") { Description = "replay a recorded pointer script" };
        var record = new Option<string?>("--record") { Description = "record the pointer script of this run" };
        var screenshot = new Option<string?>("--screenshot") { Description = "save a PNG of frame --at-frame (window mode)" };
        var atFrame = new Option<string?>("--at-frame") { Description = "frame of the screenshot" };
        var deeplink = new Option<string?>("--deeplink") { Description = "deliver a deep link at start" };
        var size = new Option<string?>("--size") { Description = "window size WxH" };
        var content = new Option<string?>("--content") { Description = "content folder (default: the shipped content/)" };
        var language = new Option<string?>("--language") { Description = "system language seen by the game: ja or en" };
        var analytics = new Option<string?>("--analytics") { Description = "analytics database" };
        var realtime = new Option<bool>("--realtime") { Description = "headless: pace frames to the wall clock, as a window does (then --frames is optional)" };
        var noWarmUp = new Option<bool>("--no-warm-up") { Description = "skip meeting every stage once during launch (first loads get slower)" };
        var quitOnStdinClose = new Option<bool>("--quit-on-stdin-close") { Description = "quit, saving as the close button does, when standard input closes" };

        var root = new RootCommand("Orvo: a one-finger pose puzzle");
        foreach (var option in new Option[] { headless, frames, fixedDt, stage, prefs, log, input, record, screenshot, atFrame, deeplink, size, content, language, analytics, realtime, quitOnStdinClose, noWarmUp })
        {
            root.Options.Add(option);
        }

        var validateDir = new Argument<string?>("dir") { Arity = ArgumentArity.ZeroOrOne, Description = "content folder" };
        var validate = new Command("validate", "check every content file, one line per problem") { validateDir };
        root.Subcommands.Add(validate);

        var db = new Option<string?>("--db") { Description = "analytics database (default: the game's own)" };
        var svg = new Option<string?>("--svg") { Description = "also write the report as an SVG bar chart" };
        var clickHouse = new Option<string?>("--clickhouse") { Description = "read the events from this ClickHouse server (HTTP URL) instead; user and password from ORVO_CLICKHOUSE_USER and ORVO_CLICKHOUSE_PASSWORD" };
        var analyticsCommand = new Command("analytics", "per-stage report of the recorded events") { db, svg, clickHouse };
        root.Subcommands.Add(analyticsCommand);
        analyticsCommand.SetAction(_ => Success);

        // Commands are dispatched below; the library only parses (and prints help).
        root.SetAction(_ => Success);
        validate.SetAction(_ => Success);

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // The first error is the one to fix; the rest often follow from it.
            stderr.WriteLine(CommandLineValues.Quote(parsed.Errors[0].Message, 200));
            return BadArguments;
        }

        if (parsed.CommandResult.Command == validate)
        {
            return Validate(parsed.GetValue(validateDir), stdout, stderr);
        }

        if (parsed.CommandResult.Command == analyticsCommand)
        {
            if (parsed.GetValue(clickHouse) is { } server)
            {
                return parsed.GetValue(db) is null
                    ? ClickHouseReportCommand.Run(server, parsed.GetValue(svg), stdout, stderr)
                    : BadArgument(stderr, "--clickhouse: the report reads either a database (--db) or a server (--clickhouse), not both");
            }

            return Report(parsed.GetValue(db) ?? AnalyticsDatabase.DefaultPath("Orvo"), parsed.GetValue(svg), stdout, stderr);
        }

        if (parsed.Action is System.CommandLine.Help.HelpAction)
        {
            return parsed.Invoke();
        }

        string? bad = null;
        var windowSize = CommandLineValues.Size("--size", parsed.GetValue(size), ref bad);
        var frameCount = CommandLineValues.Integer("--frames", parsed.GetValue(frames), 0, ref bad);
        var frameSeconds = CommandLineValues.FrameSeconds("--fixed-dt", parsed.GetValue(fixedDt), ref bad);
        var stageNumber = CommandLineValues.Integer("--stage", parsed.GetValue(stage), 1, ref bad);
        var shotFrame = CommandLineValues.Integer("--at-frame", parsed.GetValue(atFrame), 1, ref bad);
        CommandLineValues.DeepLink("--deeplink", parsed.GetValue(deeplink), ref bad);
        CommandLineValues.RegularFile("--prefs", parsed.GetValue(prefs), ref bad);
        CommandLineValues.ExistingFile("--input", parsed.GetValue(input), ref bad);
        CommandLineValues.RegularFile("--record", parsed.GetValue(record), ref bad);
        CommandLineValues.RegularFile("--analytics", parsed.GetValue(analytics), ref bad);
        CommandLineValues.ScreenshotPath("--screenshot", parsed.GetValue(screenshot), ref bad);
        if (bad is null && parsed.GetValue(language) is { } lang && lang is not ("ja" or "en"))
        {
            bad = $"--language: expected ja or en, found '{CommandLineValues.Quote(lang)}'";
        }

        if (bad is null && parsed.GetValue(screenshot) is not null && parsed.GetValue(headless))
        {
            bad = "--screenshot: needs a window; leave out --headless";
        }

        if (bad is null && shotFrame is not null && parsed.GetValue(screenshot) is null)
        {
            bad = "--at-frame: needs --screenshot PATH";
        }

        if (bad is not null)
        {
            stderr.WriteLine(bad);
            return BadArguments;
        }

        var options = new LaunchOptions
        {
            Headless = parsed.GetValue(headless),
            Frames = frameCount,
            FixedDt = frameSeconds,
            Stage = stageNumber,
            PrefsPath = parsed.GetValue(prefs),
            LogPath = parsed.GetValue(log),
            InputPath = parsed.GetValue(input),
            RecordPath = parsed.GetValue(record),
            ScreenshotPath = parsed.GetValue(screenshot),
            ScreenshotFrame = shotFrame,
            DeepLink = parsed.GetValue(deeplink),
            Size = windowSize,
            ContentPath = parsed.GetValue(content),
            Language = parsed.GetValue(language),
            AnalyticsPath = parsed.GetValue(analytics),
            Realtime = parsed.GetValue(realtime),
            QuitOnStdinClose = parsed.GetValue(quitOnStdinClose),
            WarmUp = !parsed.GetValue(noWarmUp),
        };

        if (options.Headless && options.Frames is null && !options.Realtime)
        {
            stderr.WriteLine("--headless: expected --frames N (or --realtime to run until quit)");
            return BadArguments;
        }

        return Play(options, stdout, stderr);
    }

    private static int Play(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            // One game per preferences file: a second start hands itself (and its link) to the one running.
            var prefsPath = Path.GetFullPath(options.PrefsPath ?? Preferences.DefaultPath("Orvo"));
            using var channel = PrivacyStartup.ChannelFor(prefsPath);
            var claim = channel.TryClaim();
            if (claim.Outcome == HandOverOutcome.Refused)
            {
                var handOver = channel.HandOver(options.DeepLink, PrivacyStartup.HandOverTimeout);
                if (handOver.Delivered)
                {
                    stdout.WriteLine($"the game is already running on {prefsPath}; this start was handed over to it");
                    return Success;
                }

                stderr.WriteLine(OneLine($"the game is already running on {prefsPath}, and the hand-over failed: {handOver.Reason}"));
                return RunError;
            }

            using var launcher = new GameLauncher(options with { PrefsPath = prefsPath }, stdout, claim.Delivered ? channel : null, claim.Delivered ? null : claim.Reason);
            launcher.Start();
            if (options.Headless)
            {
                launcher.RunHeadless(options.Frames);
            }
            else
            {
                WindowRunner.Run(launcher);
            }

            return Success;
        }
        catch (Exception e) when (e is ContentException or InjectionException or FormatException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine(OneLine(e.Message));
            return RunError;
        }
    }

    private static int Validate(string? dir, TextWriter stdout, TextWriter stderr)
    {
        ContentSet content;
        try
        {
            content = GameLauncher.LoadContent(dir);
        }
        catch (Exception e) when (e is ContentException or IOException or DirectoryNotFoundException)
        {
            stderr.WriteLine(OneLine(e.Message));
            return RunError;
        }

        var problems = new ContentValidator(content).AddGameChecks().Validate();
        foreach (var problem in problems)
        {
            stdout.WriteLine(problem.ToString());
        }

        if (problems.Count == 0)
        {
            stdout.WriteLine($"{content.Folder.Root}: no problems");
            return Success;
        }

        return RunError;
    }

    private static int Report(string database, string? svgPath, TextWriter stdout, TextWriter stderr)
    {
        if (!File.Exists(database))
        {
            stderr.WriteLine($"{database}: no analytics database here (play the game first, or pass --db PATH)");
            return RunError;
        }

        try
        {
            var report = AnalyticsReport.FromDatabase(database);
            stdout.Write(report.ToTable());
            if (svgPath is not null)
            {
                File.WriteAllText(svgPath, report.ToSvg());
                stdout.WriteLine($"wrote {svgPath}");
            }

            return Success;
        }
        catch (Exception e) when (e is ContentException or InvalidDataException or IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            stderr.WriteLine(OneLine(e.Message));
            return RunError;
        }
    }

    private static int BadArgument(TextWriter stderr, string message)
    {
        stderr.WriteLine(message);
        return BadArguments;
    }

    internal static string OneLine(string message) => message.ReplaceLineEndings(" ");
}
