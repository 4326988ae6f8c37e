using System.CommandLine;
using System.CommandLine.Invocation;
using Orvo.Platform.Content;
using Orvo.Platform.Desktop.DeepLinks;
using Orvo.Platform.Injection;
using Orvo.Platform.Storage;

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
        var parsed = Create(stdout, stderr).Parse(args);
        if (parsed.Action is ParseErrorAction onError)
        {
            // One line per fault, on standard error; the usage is there for --help.
            onError.ShowHelp = false;
            onError.ShowTypoCorrections = false;
        }

        var errors = new QuotedLineWriter(stderr);
        var code = parsed.Invoke(new InvocationConfiguration { Output = stdout, Error = errors, EnableDefaultExceptionHandler = false });
        errors.Flush();
        return parsed.Errors.Count > 0 ? BadArguments : code;
    }

    /// <summary>The whole command line: the root command plays, <c>validate</c> and <c>analytics</c> are tools.</summary>
    public static RootCommand Create(TextWriter stdout, TextWriter stderr)
    {
        var root = new RootCommand("Orvo: a one-finger pose puzzle");
        var play = new PlayOptions();
        play.AddTo(root);
        root.SetAction(parsed => Play(play.Read(parsed), stdout, stderr));
        root.Subcommands.Add(ValidateCommand.Create(stdout, stderr));
        root.Subcommands.Add(AnalyticsCommand.Create(stdout, stderr));
        return root;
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

    internal static string OneLine(string message) => message.ReplaceLineEndings(" ");
}
