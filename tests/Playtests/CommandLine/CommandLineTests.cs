/*
 * Runs the game's command line in process against a private copy of the content folder and checks
 * exit codes, log lines and error lines. A typical test calls ContentCopy, damages one file or
 * argument, builds the arguments with Headless and reads the result from Run. The tests expect
 * exit code 1 for content or script text that cannot be used, and 2 for a bad option value. Static
 * debug flags outlive a run, so the constructor resets them before each test.
 */
using Orvo.App;
using Orvo.Platform.Content;

namespace Orvo.Playtests.CommandLine;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// Holds the content copy, preferences, analytics database and any script of one test case.
    /// Dispose removes the lot, so nothing carries over to the next case.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-cli").FullName;

    // The command line runs in this process: debug flags left by other tests must not leak into it.
    public CommandLineTests() => InGame.DebugMode.DebugData.Reset();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Copies the tree so that a test can rewrite scenes and configuration without touching the
    /// real content. Call it once per test: File.Copy without an overwrite flag throws when the
    /// target exists.
    /// </summary>
    private string ContentCopy()
    {
        var source = ContentFolder.Find().Root;
        var target = Path.Combine(_dir, "content");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            // The path relative to the source keeps subfolders, so scenes/Boot.json lands in
            // content/scenes/Boot.json. CreateDirectory does nothing if the folder is already
            // there.
            var to = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }

        return target;
    }

    /// <summary>A small scene with a timeline, opened by the boot scene in place of the master scene.</summary>
    private static void AddTimelineScene(string content)
    {
        // The track's binding "end" is resolved by name through the director's bindings in
        // Broken.json. Renaming either side alone breaks the link, which is what the "endless" row
        // of the bad content theory does.
        File.WriteAllText(Path.Combine(content, "assets", "BrokenTimeline.json"), """
            { "type": "TimelineAsset", "duration": 1, "activationTracks": [{ "binding": "end", "ranges": [{ "start": 0.5, "end": 1 }] }] }
            """);
        File.WriteAllText(Path.Combine(content, "scenes", "Broken.json"), """
            {
              "objects": [
                { "id": "director", "name": "Director", "components": [{ "type": "TimelineDirector", "asset": "asset:BrokenTimeline", "bindings": [{ "name": "end", "object": "@end" }] }] },
                { "id": "end", "name": "End", "active": false },
              ],
            }
            """);
        var boot = Path.Combine(content, "scenes", "Boot.json");
        // Replace returns the text unchanged when nothing matches. If the sceneNames entry in
        // Boot.json is ever written differently, the boot scene goes on opening Master and
        // Broken.json is not reached.
        File.WriteAllText(boot, File.ReadAllText(boot).Replace("\"sceneNames\": [\"Master\"]", "\"sceneNames\": [\"Broken\"]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Exceptions are not caught here, so one that escapes GameCommandLine.Run fails the test
    /// directly instead of turning into an exit code.
    /// </summary>
    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = GameCommandLine.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// "--log -" sends the log to standard output, which is how tests find "Loaded scene" lines in
    /// Out. Tests that need another preferences path overwrite the element after "--prefs" in the
    /// returned array, so the option and its value must stay neighbours.
    /// </summary>
    private string[] Headless(string content, int frames = 10) =>
        ["--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--content", content,
         "--prefs", Path.Combine(_dir, "prefs.json"), "--analytics", Path.Combine(_dir, "a.db"), "--log", "-"];

    [Fact]
    public void AHeadlessRunLogsTheBootMasterAndStageScenesInOrderAndExitsZero()
    {
        var (code, output, error) = Run(Headless(ContentCopy(), 300));

        Assert.Equal(0, code);
        Assert.Equal("", error);
        var loads = output.Split('\n').Where(l => l.StartsWith("Loaded scene", StringComparison.Ordinal)).ToArray();
        // Only the first four loads are compared, so later ones within the 300 frames do not
        // matter. TrimEnd drops the carriage return that is left on platforms whose line ending is
        // CR LF.
        Assert.Equal(["Loaded scene Launch", "Loaded scene Boot", "Loaded scene Master", "Loaded scene Stage1"], loads.Take(4).Select(l => l.TrimEnd()));
    }

    [Fact]
    public void TheLaunchWarmUpLeavesNoTraceInTheRun()
    {
        var content = ContentCopy();
        // Each run gets its own preferences and database, so the second cannot pick up what the
        // first saved. The content copy is shared, as both runs must read the same input.
        string[] Args(string run) =>
            ["--headless", "--frames", "400", "--content", content, "--stage", "13",
             "--prefs", Path.Combine(_dir, run + "-prefs.json"), "--analytics", Path.Combine(_dir, run + ".db"), "--log", "-"];

        var cold = Run([.. Args("cold"), "--no-warm-up"]);
        var warm = Run(Args("warm"));

        Assert.Equal((0, ""), (cold.Code, cold.Err));
        Assert.Equal((0, ""), (warm.Code, warm.Err));
        // Stage numbers on the command line start at 1 and the list of names at 0, so --stage 13
        // is element 12. Without this check two runs that both opened the wrong stage would still
        // compare equal.
        Assert.Contains($"Loaded scene {Orvo.Playtests.Stages.StageSolution.StageNames(GameComposition.LoadContent())[12]}", warm.Out);
        // The logs are compared whole, so a log line that holds a run's own file name or a
        // wall-clock time would make this fail.
        Assert.Equal(cold.Out, warm.Out);
        Assert.Equal(File.ReadAllText(Path.Combine(_dir, "cold-prefs.json")), File.ReadAllText(Path.Combine(_dir, "warm-prefs.json")));
        // The stage option ends up in a static that is still set after the run, which is why the
        // test classes reset DebugData in their constructors.
        Assert.Equal(13, InGame.DebugMode.DebugData.DebugStageIndex);
    }

    [Fact]
    public void ABrokenStageDoesNotStopTheLaunchWarmUpFromStartingTheGame()
    {
        var content = ContentCopy();
        // Headless does not pass --no-warm-up, so the warm-up takes place with this unreadable
        // stage in the content. Standard error must stay empty all the same.
        File.WriteAllText(Path.Combine(content, "scenes", "Stage5.json"), "{ \"objects\": [ { \"id\": \"x\", \"components\": [{ \"type\": \"NoSuchComponent\" }] } ] }");

        var (code, output, error) = Run(Headless(content, 300));

        Assert.Equal((0, ""), (code, error));
        Assert.Contains("Loaded scene Stage1", output);
    }

    [Theory]
    [InlineData("scenes/Boot.json", "\"sceneNames\": [\"Master\"]", "\"sceneNames\": 7", "scenes/Boot.json: $.objects[", "expected")]
    [InlineData("scenes/Boot.json", "\"type\": \"TimeBehaviour\"", "\"type\": \"TimeBehaviourX\"", "scenes/Boot.json: $.objects[", "unknown Component type")]
    [InlineData("scenes/Master.json", "\"objects\": [", "\"objects\": [ {", "scenes/Master.json: $: invalid JSON", "line")]
    [InlineData("scenes/Broken.json", "\"object\": \"@end\"", "\"object\": \"@nowhere\"", "scenes/Broken.json", "nowhere")]
    [InlineData("scenes/Broken.json", "\"name\": \"end\"", "\"name\": \"endless\"", "scenes/Broken.json: $.objects[", "end")]
    [InlineData("templates/Screens.json", "\"method\": \"SetActive\", \"argument\": \"Bool\", \"boolValue\": true", "\"method\": \"SetActiveX\", \"argument\": \"Bool\", \"boolValue\": true", "templates/Screens.json: $.objects[", "SetActiveX")]
    public void BadContentExitsOneWithOneLineNamingTheFileThePathAndTheProblem(string file, string find, string replace, string where, string what)
    {
        var content = ContentCopy();
        // Broken.json is not part of the shipped content, so it has to be written before the
        // common code below can read and alter it.
        if (file == "scenes/Broken.json")
        {
            AddTimelineScene(content);
        }

        var path = Path.Combine(content, file);
        var text = File.ReadAllText(path);
        // Guards against a row that has gone stale: if the content no longer holds the searched
        // text, Replace would change nothing and the run would fail for a misleading reason.
        Assert.Contains(find, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));

        var (code, _, error) = Run(Headless(content));

        Assert.Equal(1, code);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(where, line, StringComparison.Ordinal);
        Assert.Contains(what, line, StringComparison.Ordinal);
        // "   at " is how .NET begins a stack frame, so its absence shows that the problem is
        // reported as a message and not as an exception dump.
        Assert.DoesNotContain("   at ", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--frames", "--frames", "abc")]
    [InlineData("--frames", "--frames", "-3")]
    [InlineData("--size", "--size", "12")]
    [InlineData("--size", "--size", "99999x99999")]
    [InlineData("--size", "--size", "540x0")]
    [InlineData("--fixed-dt", "--fixed-dt", "NaN")]
    [InlineData("--fixed-dt", "--fixed-dt", "Infinity")]
    [InlineData("--fixed-dt", "--fixed-dt", "0")]
    [InlineData("--fixed-dt", "--fixed-dt", "1e308")]
    [InlineData("--stage", "--stage", "0")]
    [InlineData("--language", "--language", "fr")]
    [InlineData("--screenshot", "--screenshot", "shot.txt")]
    [InlineData("--screenshot", "--screenshot", "/no/such/folder/shot.png")]
    [InlineData("--at-frame", "--at-frame", "5")]
    [InlineData("--input", "--input", "/no/such/script.txt")]
    [InlineData("--no-such-option", "--no-such-option")]
    public void EveryBadValueExitsTwoWithOneLineNamingTheOption(string named, params string[] args)
    {
        // The leading options make a complete headless line by themselves, so the fault comes from
        // what the row adds.
        var (code, _, error) = Run(["--headless", "--frames", "1", .. args]);

        Assert.Equal(2, code);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(named, line, StringComparison.Ordinal);
        // .NET appends "(Parameter 'name')" to the message of an ArgumentException. Finding it
        // would mean that a raw exception text had reached the user.
        Assert.DoesNotContain("Parameter", line, StringComparison.Ordinal);
    }

    [Fact]
    public void ALinkOverTheOneLimitIsABadValue()
    {
        var (code, _, error) = Run(["--headless", "--frames", "1", "--deeplink", "orvo://open?x=" + new string('x', Orvo.Platform.Services.DeepLinkInbox.MaxLinkBytes)]);

        Assert.Equal(2, code);
        Assert.StartsWith("--deeplink: expected a link of at most", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--prefs")]
    [InlineData("--input")]
    [InlineData("scene")]
    public async Task AFifoWhereAFileShouldBeIsRefusedWithOneLineInsteadOfHanging(string where)
    {
        var content = ContentCopy();
        var fifo = where == "scene" ? Path.Combine(content, "scenes", "Stage1.json") : Path.Combine(_dir, "fifo");
        // mkfifo refuses a path that exists, and the scene copy does exist. For the other two
        // cases there is nothing to delete, and File.Delete accepts that.
        File.Delete(fifo);
        MakeFifo(fifo);
        var args = Headless(content);
        if (where == "--prefs")
        {
            // Headless already supplies --prefs, so its value is replaced in place; --input is not
            // among its options and is appended.
            args[Array.IndexOf(args, "--prefs") + 1] = fifo;
        }
        else if (where == "--input")
        {
            args = [.. args, "--input", fifo];
        }

        // A run that blocks on the FIFO fails here instead of hanging the test run.
        var (code, _, error) = await Task.Run(() => Run(args)).WaitAsync(TimeSpan.FromSeconds(30));

        // A bad scene is a content error and exits 1, while a bad path given to an option exits 2.
        Assert.Equal(where == "scene" ? 1 : 2, code);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("is a FIFO, not a regular file", line, StringComparison.Ordinal);
    }

    [Fact]
    public void APointerScriptErrorQuotesOnlyAShortEscapedPartOfTheLine()
    {
        var script = Path.Combine(_dir, "hostile.txt");
        // The line starts with six ordinary fields, followed by a terminal control sequence and
        // 5,000 letters. Printed raw, the sequence could act on the user's terminal, so the error
        // has to escape it and cut the rest.
        File.WriteAllText(script, "12 1 1 0 100 200 \u001b]0;owned\u0007" + new string('A', 5000) + "\n");

        var (code, _, error) = Run([.. Headless(ContentCopy()), "--input", script]);

        // A script that opens but cannot be parsed gives 1; a script path that does not exist
        // gives 2, as the option tests show.
        Assert.Equal(1, code);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("hostile.txt: line 1:", line, StringComparison.Ordinal);
        Assert.DoesNotContain('\u001b', line);
        Assert.Contains("\\u001b", line, StringComparison.Ordinal);
        Assert.True(line.Length < 300, $"the error is {line.Length} characters long");
    }

    [Fact]
    public void APreferencesPathThatIsAFolderIsABadValue()
    {
        var folder = Path.Combine(_dir, "prefs-folder");
        Directory.CreateDirectory(folder);
        // 300 frames are enough for scenes to load in a good run, so the missing "Loaded scene"
        // lines below mean that the run was refused before the game began.
        var args = Headless(ContentCopy(), 300);
        args[Array.IndexOf(args, "--prefs") + 1] = folder;

        var (code, output, error) = Run(args);

        Assert.Equal(2, code);
        Assert.Contains("--prefs", error, StringComparison.Ordinal);
        Assert.DoesNotContain("Loaded scene", output, StringComparison.Ordinal);
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        // WaitForExit comes first because ExitCode throws while the process is still running; on a
        // timeout the && skips it.
        Assert.True(mkfifo.WaitForExit(5000) && mkfifo.ExitCode == 0, "mkfifo failed");
    }

    [Fact]
    public void AGarbagePreferencesFileIsMovedAsideAndTheRunStillSucceedsWithOneWarning()
    {
        // This must be the path that Headless passes as --prefs, otherwise the run would never
        // open the damaged file.
        var prefs = Path.Combine(_dir, "prefs.json");
        File.WriteAllBytes(prefs, [0xde, 0xad, 0xbe, 0xef, 0x00, 0x7b]);

        var (code, output, _) = Run(Headless(ContentCopy(), 5));

        Assert.Equal(0, code);
        Assert.Single(output.Split('\n'), l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains("prefs.json", StringComparison.Ordinal));
        // The pattern finds the renamed file beside the original path, so the user's old bytes are
        // kept and not overwritten.
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.damaged-*"));
    }

    [Theory]
    [InlineData("config/privacy.json", "\"consentHost\": \"\", \"webHost\": \"https://www.orvo-games.example\"", "\"consentHost\": \"ftp://consent.example\", \"webHost\": \"https://www.orvo-games.example\"", "config/privacy.json: $.developers[0].consentHost")]
    [InlineData("config/analytics.json", "\"collectorUrl\": \"\",", "\"collectorUrl\": \"\", \"batchSize\": 0,", "config/analytics.json: $.batchSize")]
    [InlineData("config/social.json", "\"initFrames\": 2", "\"initFrames\": -1", "config/social.json: $.initFrames")]
    public void ValidateRefusesTheConfigurationTheGameRefuses(string file, string find, string replace, string where)
    {
        var content = ContentCopy();
        var path = Path.Combine(content, file);
        var text = File.ReadAllText(path);
        Assert.Contains(find, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));

        // Both commands read the same altered copy. validate writes its findings to standard
        // output, while the game reports the problem on standard error.
        var validate = Run("validate", content);
        var game = Run(Headless(content));

        Assert.Equal(1, validate.Code);
        Assert.StartsWith(where, Assert.Single(validate.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        Assert.Equal(1, game.Code);
        // Cuts the file name off and compares the JSON path alone: "config/social.json:
        // $.initFrames" becomes "$.initFrames".
        Assert.Contains(where[(where.IndexOf(": ", StringComparison.Ordinal) + 2)..], game.Err, StringComparison.Ordinal);
    }

    [Fact]
    public void ValidateReportsEveryProblemAndExitsOne()
    {
        var content = ContentCopy();
        var master = Path.Combine(content, "scenes", "Master.json");
        // Puts two unrelated faults into one file, an unknown property and an unknown component
        // type. Both must be listed, so validation has to go on after the first one.
        File.WriteAllText(master, File.ReadAllText(master)
            .Replace("{ \"type\": \"GameMaster\" }", "{ \"type\": \"GameMaster\", \"speed\": 1 }", StringComparison.Ordinal)
            .Replace("{ \"type\": \"MasterInstaller\" }", "{ \"type\": \"MasterInstallerX\" }", StringComparison.Ordinal));

        var (code, output, _) = Run("validate", content);

        Assert.Equal(1, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.StartsWith("scenes/Master.json: $.objects[", StringComparison.Ordinal) && l.Contains("speed", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("scenes/Master.json: $.objects[", StringComparison.Ordinal) && l.Contains("MasterInstallerX", StringComparison.Ordinal));
    }
}
