/*
 * Builds the validate subcommand, which loads a content folder, runs the content checks with the
 * game's own added, and reports through the two writers and the exit code.
 */
using System.CommandLine;
using Orvo.Platform.Content;
using Orvo.Validation;

namespace Orvo.App;

/// <summary><c>validate [DIR]</c>: checks every content file, one line per problem on standard output.</summary>
internal static class ValidateCommand
{
    public static Command Create(TextWriter stdout, TextWriter stderr)
    {
        // Without DIR the value is null, which reaches LoadContent just as a missing --content
        // does.
        var dir = new Argument<string?>("dir") { Arity = ArgumentArity.ZeroOrOne, Description = "content folder" };
        var command = new Command("validate", "check every content file, one line per problem") { dir };
        command.SetAction(parsed => Validate(parsed.GetValue(dir), stdout, stderr));
        return command;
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
            // Content that cannot be loaded leaves nothing to check, so the reason goes to stderr,
            // while problems found by the checks go to stdout. Both cases return RunError, so the
            // stream tells them apart.
            stderr.WriteLine(GameCommandLine.OneLine(e.Message));
            return GameCommandLine.RunError;
        }

        var problems = new ContentValidator(content).AddGameChecks().Validate();
        foreach (var problem in problems)
        {
            stdout.WriteLine(problem.ToString());
        }

        if (problems.Count == 0)
        {
            stdout.WriteLine($"{content.Folder.Root}: no problems");
            return GameCommandLine.Success;
        }

        return GameCommandLine.RunError;
    }
}
