/*
 * Passes refused command lines to GameCommandLine.Run inside the test process and checks the exit
 * code and the text written to two in-memory writers. The tests go through the private Run, which
 * puts the scratch paths from Isolated in front of the arguments under test and returns code,
 * output and error together. The help test covers an accepted line and holds its text against one
 * section of the README. A reworded error message or a renamed README heading therefore fails
 * tests here.
 */
using Orvo.App;
using Orvo.Platform.Content;

namespace Orvo.Playtests.CommandLine;

/// <summary>
/// A command line the parser refuses: exit code 2, nothing on standard output, and on standard error one line per
/// fault, naming the option and what was expected. Nothing of the game starts.
/// </summary>
public sealed class BadCommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every row of the theory gets
    /// its own empty folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-bad-cli").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The second value is the whole expected line, compared exactly. In the rows with control
    /// characters the argument holds a real escape character, while the expected text holds a
    /// backslash followed by u001b, so the error must print the character in escaped form.
    /// </summary>
    public static TheoryData<string[], string> BadLines() => new()
    {
        { ["--headless", "--frames", "abc"], "--frames: expected a whole number of at least 0, found 'abc'" },
        { ["--headless", "--frames", "1.5"], "--frames: expected a whole number of at least 0, found '1.5'" },
        { ["--headless", "--frames"], "Required argument missing for option: '--frames'." },
        { ["--size", "10"], "--size: expected WxH with whole numbers from 64 to 8192, found '10'" },
        { ["--headless", "--frames", "1", "--fixed-dt", "fast"], "--fixed-dt: expected a finite number of seconds greater than 0 and at most 10, found 'fast'" },
        { ["--headless", "--frames", "1", "--stage", "x"], "--stage: expected a whole number of at least 1, found 'x'" },
        { ["--headless", "--frames", "1", "--language", "EN"], "--language: expected ja or en, found 'EN'" },
        { ["--headless", "--frames", "1", "--screenshot", "shot.png"], "--screenshot: needs a window; leave out --headless" },
        { ["--at-frame", "3"], "--at-frame: needs --screenshot PATH" },
        { ["--headless"], "--headless: expected --frames N (or --realtime to run until quit)" },
        { ["--headless", "--frames", "1", "--record", ""], "--record: expected a file path, found an empty one" },
        { ["--headless", "--frames", "1", "--input", "/no/such/script.txt"], "--input: no file at /no/such/script.txt" },
        { ["--headless", "--frames", "1", "--size", "1\u001b[2J0x100"], "--size: expected WxH with whole numbers from 64 to 8192, found '1\\u001b[2J0x100'" },
        { ["--headless", "--frames", "1", "--no-such-option"], "Unrecognized command or argument '--no-such-option'." },
        { ["--headless", "--frames", "1", "--\u001b]0;owned\u0007"], "Unrecognized command or argument '--\\u001b]0;owned\\u0007'." },
        { ["validate", "a", "b"], "Unrecognized command or argument 'b'." },
        { ["analytics", "--clickhouse", "ftp://127.0.0.1/"], "--clickhouse: expected an absolute http or https URL, got 'ftp://127.0.0.1/'" },
        { ["analytics", "--db", "x.db", "--clickhouse", "http://127.0.0.1:8123/"], "--clickhouse: the report reads either a database (--db) or a server (--clickhouse), not both" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void ABadCommandLineIsOneLineOnStandardErrorAndExitTwo(string[] args, string line)
    {
        var (code, output, error) = Run(args);

        Assert.Equal((2, ""), (code, output));
        // Assert.Single fails on zero lines as well as on two, so a second message for the same
        // fault breaks the row.
        Assert.Equal(line, Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void EachFaultOfOneCommandLineGetsItsOwnLine()
    {
        var (code, _, error) = Run(["--headless", "--frames", "1", "--stage", "0", "--size", "12"]);

        Assert.Equal(2, code);
        // The comparison covers order too: the stage fault must come before the size fault, as the
        // options do on this command line.
        Assert.Equal(
            ["--stage: expected a whole number of at least 1, found '0'", "--size: expected WxH with whole numbers from 64 to 8192, found '12'"],
            error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void AnArgumentOfPagesIsQuotedShort()
    {
        var (code, _, error) = Run(["--headless", "--frames", "1", "--" + new string('x', 5000)]);

        Assert.Equal(2, code);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Unrecognized command or argument '--xxx", line, StringComparison.Ordinal);
        // The argument is 5,002 characters long, so a limit of 300 for the whole line holds only
        // if the quoted part is cut.
        Assert.True(line.Length < 300, $"the error is {line.Length} characters long");
    }

    [Fact]
    public void HelpGoesToStandardOutputWithExitZeroAndNamesEveryOptionTheReadmeNames()
    {
        var (code, output, error) = Run(["--help"]);

        Assert.Equal((0, ""), (code, error));
        var readme = File.ReadAllText(Path.Combine(Path.GetDirectoryName(ContentFolder.Find().Root)!, "README.md"));
        // The slice runs from one heading up to the other. If either heading is missing, IndexOf
        // gives -1 and the range throws, so the test fails instead of checking the wrong text.
        var section = readme[readme.IndexOf("## Command line", StringComparison.Ordinal)..readme.IndexOf("## Where things are", StringComparison.Ordinal)];
        var usage = string.Join('\n', section.Split('\n').Where(l => !l.StartsWith("dotnet run", StringComparison.Ordinal)));
        // The lookbehind rejects a match that starts inside a word or a longer run of dashes:
        // "a--b" gives nothing, "--at-frame" is taken whole.
        var named = System.Text.RegularExpressions.Regex.Matches(usage, @"(?<![\w-])--[a-z][a-z-]+").Select(m => m.Value).Distinct().ToList();
        // Assert.All passes on an empty list, so this known option proves that the extraction
        // found something.
        Assert.Contains("--frames", named);
        var subcommands = new[] { "validate", "analytics" }.Select(c => Run([c, "--help"]).Out).ToList();
        // The trailing space keeps a longer option from standing in for a shorter one:
        // "--frames-x" would not count as "--frames".
        Assert.All(named, option => Assert.True(
            output.Contains(option + " ", StringComparison.Ordinal) || subcommands.Any(s => s.Contains(option + " ", StringComparison.Ordinal)),
            $"{option} is in the README but not in --help"));
    }

    private (int Code, string Out, string Err) Run(string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The scratch paths come first, so the arguments under test stay together at the end.
        // Isolated adds nothing for validate, analytics or --help.
        var code = GameCommandLine.Run([.. Isolated(args), .. args], stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>A run that got past the parser by mistake touches a scratch folder, never the player's files.</summary>
    private string[] Isolated(string[] args) =>
        args.Length > 0 && args[0] is "validate" or "analytics" || args.Contains("--help") ? [] : ["--prefs", Path.Combine(_dir, "p.json"), "--analytics", Path.Combine(_dir, "a.db")];
}
