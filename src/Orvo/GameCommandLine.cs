using System.CommandLine;
using System.Globalization;
using Orvo.Platform.Content;
using Orvo.Platform.Injection;
using Orvo.Platform.Services;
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
        var frames = new Option<int?>("--frames") { Description = "run N frames, then quit" };
        var fixedDt = new Option<double?>("--fixed-dt") { Description = "fixed frame time in seconds (headless default 1/60)" };
        var stage = new Option<int?>("--stage") { Description = "start at stage number N (debug stage)" };
        var prefs = new Option<string?>("--prefs") { Description = "preferences file" };
        var log = new Option<string?>("--log") { Description = "engine log to a file, or - for standard output" };
        var input = new Option<string?>("--input") { Description = "replay a recorded pointer script" };
        var record = new Option<string?>("--record") { Description = "record the pointer script of this run" };
        var screenshot = new Option<string?>("--screenshot") { Description = "save a PNG of frame --at-frame (window mode)" };
        var atFrame = new Option<int?>("--at-frame") { Description = "frame of the screenshot" };
        var deeplink = new Option<string?>("--deeplink") { Description = "deliver a deep link at start" };
        var size = new Option<string?>("--size") { Description = "window size WxH" };
        var content = new Option<string?>("--content") { Description = "content folder (default: the shipped content/)" };
        var language = new Option<string?>("--language") { Description = "system language seen by the game: ja or en" };
        var analytics = new Option<string?>("--analytics") { Description = "analytics database" };
        var noWarmUp = new Option<bool>("--no-warm-up") { Description = "skip meeting every stage once during launch (first loads get slower)" };

        var root = new RootCommand("Orvo: a one-finger pose puzzle");
        foreach (var option in new Option[] { headless, frames, fixedDt, stage, prefs, log, input, record, screenshot, atFrame, deeplink, size, content, language, analytics, noWarmUp })
        {
            root.Options.Add(option);
        }

        var validateDir = new Argument<string?>("dir") { Arity = ArgumentArity.ZeroOrOne, Description = "content folder" };
        var validate = new Command("validate", "check every content file, one line per problem") { validateDir };
        root.Subcommands.Add(validate);

        var db = new Option<string?>("--db") { Description = "analytics database (default: the game's own)" };
        var svg = new Option<string?>("--svg") { Description = "also write the report as an SVG bar chart" };
        var analyticsCommand = new Command("analytics", "per-stage report of the recorded events") { db, svg };
        root.Subcommands.Add(analyticsCommand);
        analyticsCommand.SetAction(_ => Success);

        // Commands are dispatched below; the library only parses (and prints help).
        root.SetAction(_ => Success);
        validate.SetAction(_ => Success);

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var error in parsed.Errors)
            {
                stderr.WriteLine(error.Message);
            }

            return BadArguments;
        }

        if (parsed.CommandResult.Command == validate)
        {
            return Validate(parsed.GetValue(validateDir), stdout, stderr);
        }

        if (parsed.CommandResult.Command == analyticsCommand)
        {
            return Report(parsed.GetValue(db) ?? AnalyticsDatabase.DefaultPath("Orvo"), parsed.GetValue(svg), stdout, stderr);
        }

        if (parsed.Action is System.CommandLine.Help.HelpAction)
        {
            return parsed.Invoke();
        }

        if (!TryParseSize(parsed.GetValue(size), out var windowSize))
        {
            stderr.WriteLine($"--size: expected WxH with positive integers, found '{parsed.GetValue(size)}'");
            return BadArguments;
        }

        if (parsed.GetValue(language) is { } lang && lang is not ("ja" or "en"))
        {
            stderr.WriteLine($"--language: expected ja or en, found '{lang}'");
            return BadArguments;
        }

        if (parsed.GetValue(fixedDt) is <= 0)
        {
            stderr.WriteLine("--fixed-dt: expected a positive number of seconds");
            return BadArguments;
        }

        var options = new LaunchOptions
        {
            Headless = parsed.GetValue(headless),
            Frames = parsed.GetValue(frames),
            FixedDt = parsed.GetValue(fixedDt),
            Stage = parsed.GetValue(stage),
            PrefsPath = parsed.GetValue(prefs),
            LogPath = parsed.GetValue(log),
            InputPath = parsed.GetValue(input),
            RecordPath = parsed.GetValue(record),
            ScreenshotPath = parsed.GetValue(screenshot),
            ScreenshotFrame = parsed.GetValue(atFrame),
            DeepLink = parsed.GetValue(deeplink),
            Size = windowSize,
            ContentPath = parsed.GetValue(content),
            Language = parsed.GetValue(language),
            AnalyticsPath = parsed.GetValue(analytics),
            WarmUp = !parsed.GetValue(noWarmUp),
        };

        if (options.Headless && options.Frames is null or < 0)
        {
            stderr.WriteLine("--headless: expected --frames N with N >= 0");
            return BadArguments;
        }

        return Play(options, stdout, stderr);
    }

    private static int Play(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            if (!options.Headless && PrivacyStartup.TryHandOver(options.DeepLink))
            {
                // The running instance opens the link in its own window.
                return Success;
            }

            using var launcher = new GameLauncher(options, stdout);
            launcher.Start();
            if (options.Headless)
            {
                launcher.RunHeadless(options.Frames!.Value);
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

    private static bool TryParseSize(string? text, out (int Width, int Height) size)
    {
        size = (540, 960);
        if (text is null)
        {
            return true;
        }

        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) && w > 0
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && h > 0)
        {
            size = (w, h);
            return true;
        }

        return false;
    }

    private static string OneLine(string message) => message.ReplaceLineEndings(" ");
}
