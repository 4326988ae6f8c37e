/*
 * Declares the options that start the game and turns a parsed command line into a LaunchOptions
 * record. AddTo must register them on a command before it parses; Read then looks the values up
 * through the same option objects, so one instance has to serve both calls. Rules that span
 * several options sit in the validator AddTo installs, which runs during parsing, ahead of Read.
 */
using System.CommandLine;

namespace Orvo.App;

/// <summary>The root command's options, which start the game, and the rules between them.</summary>
internal sealed class PlayOptions
{
    private readonly Option<bool> _headless = new("--headless") { Description = "run without a window" };
    private readonly Option<int?> _frames = CommandLineValues.WholeNumber("--frames", "N", 0, "run N frames, then quit");
    /// <summary>
    /// Stays null when absent, because the fallback differs by run: RunHeadless takes 1/60, while
    /// WindowRunner takes 1/60 only when --input replays a script and otherwise passes null on.
    /// </summary>
    private readonly Option<double?> _fixedDt = CommandLineValues.FrameSeconds("--fixed-dt", "S", "fixed frame time in seconds (headless default 1/60)");
    private readonly Option<int?> _stage = CommandLineValues.WholeNumber("--stage", "N", 1, "start at stage number N (debug stage)");
    private readonly Option<string?> _prefs = CommandLineValues.RegularFile("--prefs", "PATH", "preferences file");
    private readonly Option<string?> _log = new("--log") { HelpName = "PATH|-", Description = "engine log to a file, or - for standard output" };
    private readonly Option<string?> _input = CommandLineValues.ExistingFile("--input", "FILE", "replay a recorded pointer script");
    private readonly Option<string?> _record = CommandLineValues.RegularFile("--record", "FILE", "record the pointer script of this run");
    private readonly Option<string?> _screenshot = CommandLineValues.ScreenshotPath("--screenshot", "save a PNG of frame --at-frame (window mode)");
    private readonly Option<int?> _atFrame = CommandLineValues.WholeNumber("--at-frame", "N", 1, "frame of the screenshot");
    private readonly Option<string?> _deepLink = CommandLineValues.DeepLink("--deeplink", "deliver a deep link at start");
    /// <summary>
    /// Nullable so that Read can tell a missing --size from a given one.
    /// </summary>
    private readonly Option<(int Width, int Height)?> _size = CommandLineValues.Size("--size", "window size WxH");
    private readonly Option<string?> _content = new("--content") { HelpName = "DIR", Description = "content folder (default: the shipped content/)" };
    private readonly Option<string?> _language = CommandLineValues.OneOf("--language", "system language seen by the game: ja or en", "ja", "en");
    private readonly Option<string?> _analytics = CommandLineValues.RegularFile("--analytics", "PATH", "analytics database");
    private readonly Option<bool> _realtime = new("--realtime") { Description = "headless: pace frames to the wall clock, as a window does (then --frames is optional)" };
    private readonly Option<bool> _noWarmUp = new("--no-warm-up") { Description = "skip meeting every stage once during launch (first loads get slower)" };
    private readonly Option<bool> _quitOnStdinClose = new("--quit-on-stdin-close") { Description = "quit, saving as the close button does, when standard input closes" };

    /// <summary>Adds the options to <paramref name="command"/>, with the rules that tie one option to another.</summary>
    public void AddTo(Command command)
    {
        // An option left out of this array is not recognised on the command line, so a new one
        // needs its field, an entry here and an assignment in Read.
        foreach (var option in new Option[] { _headless, _frames, _fixedDt, _stage, _prefs, _log, _input, _record, _screenshot, _atFrame, _deepLink, _size, _content, _language, _analytics, _realtime, _quitOnStdinClose, _noWarmUp })
        {
            command.Options.Add(option);
        }

        // The else-if chain reports at most one broken rule per parse: --headless --screenshot
        // a.png without --frames yields just the screenshot error.
        command.Validators.Add(result =>
        {
            var headless = result.GetValue(_headless);
            if (headless && result.GetResult(_screenshot) is not null)
            {
                result.AddError("--screenshot: needs a window; leave out --headless");
            }
            else if (result.GetResult(_atFrame) is not null && result.GetResult(_screenshot) is null)
            {
                result.AddError("--at-frame: needs --screenshot PATH");
            }
            else if (headless && result.GetResult(_frames) is null && !result.GetValue(_realtime))
            {
                // Without --realtime, RunHeadless turns a missing frame count into Step(0), so the
                // run would quit without playing a frame. The check asks whether --frames was
                // given, not its value, so --frames 0 satisfies it.
                result.AddError("--headless: expected --frames N (or --realtime to run until quit)");
            }
        });
    }

    /// <summary>What a command line that parsed without errors asks the game to do.</summary>
    public LaunchOptions Read(ParseResult parsed)
    {
        // Switches that were not given read as false, and WarmUp is the inverse of its switch, so
        // it stays true unless --no-warm-up is given.
        var options = new LaunchOptions
        {
            Headless = parsed.GetValue(_headless),
            Frames = parsed.GetValue(_frames),
            FixedDt = parsed.GetValue(_fixedDt),
            Stage = parsed.GetValue(_stage),
            PrefsPath = parsed.GetValue(_prefs),
            LogPath = parsed.GetValue(_log),
            InputPath = parsed.GetValue(_input),
            RecordPath = parsed.GetValue(_record),
            ScreenshotPath = parsed.GetValue(_screenshot),
            ScreenshotFrame = parsed.GetValue(_atFrame),
            DeepLink = parsed.GetValue(_deepLink),
            ContentPath = parsed.GetValue(_content),
            Language = parsed.GetValue(_language),
            AnalyticsPath = parsed.GetValue(_analytics),
            Realtime = parsed.GetValue(_realtime),
            QuitOnStdinClose = parsed.GetValue(_quitOnStdinClose),
            WarmUp = !parsed.GetValue(_noWarmUp),
        };
        // Size is set apart because its default is 540 by 960, not null: --size 720x1280 replaces
        // it with (720, 1280), and without the option the record keeps its own default.
        return parsed.GetValue(_size) is { } size ? options with { Size = size } : options;
    }
}
