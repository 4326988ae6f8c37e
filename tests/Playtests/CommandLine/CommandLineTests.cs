using Orvo.App;
using Orvo.Platform.Content;

namespace Orvo.Playtests.CommandLine;

public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-cli").FullName;

    // The command line runs in this process: debug flags left by other tests must not leak into it.
    public CommandLineTests() => InGame.DebugMode.DebugData.Reset();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string ContentCopy()
    {
        var source = ContentFolder.Find().Root;
        var target = Path.Combine(_dir, "content");
        foreach (var file in Directory.GetFiles(source, "*.json", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }

        return target;
    }

    /// <summary>A small scene with a timeline, opened by the boot scene in place of the master scene.</summary>
    private static void AddTimelineScene(string content)
    {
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
        File.WriteAllText(boot, File.ReadAllText(boot).Replace("\"sceneNames\": [\"Master\"]", "\"sceneNames\": [\"Broken\"]", StringComparison.Ordinal));
    }

    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = GameCommandLine.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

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
        Assert.Equal(["Loaded scene Launch", "Loaded scene Boot", "Loaded scene Master", "Loaded scene Stage1"], loads.Take(4).Select(l => l.TrimEnd()));
    }

    [Fact]
    public void TheLaunchWarmUpLeavesNoTraceInTheRun()
    {
        var content = ContentCopy();
        string[] Args(string run) =>
            ["--headless", "--frames", "400", "--content", content, "--stage", "13",
             "--prefs", Path.Combine(_dir, run + "-prefs.json"), "--analytics", Path.Combine(_dir, run + ".db"), "--log", "-"];

        var cold = Run([.. Args("cold"), "--no-warm-up"]);
        var warm = Run(Args("warm"));

        Assert.Equal((0, ""), (cold.Code, cold.Err));
        Assert.Equal((0, ""), (warm.Code, warm.Err));
        Assert.Contains("Loaded scene Stage13", warm.Out);
        Assert.Equal(cold.Out, warm.Out);
        Assert.Equal(File.ReadAllText(Path.Combine(_dir, "cold-prefs.json")), File.ReadAllText(Path.Combine(_dir, "warm-prefs.json")));
        Assert.Equal(13, InGame.DebugMode.DebugData.DebugStageIndex);
    }

    [Fact]
    public void ABrokenStageDoesNotStopTheLaunchWarmUpFromStartingTheGame()
    {
        var content = ContentCopy();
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
        if (file == "scenes/Broken.json")
        {
            AddTimelineScene(content);
        }

        var path = Path.Combine(content, file);
        var text = File.ReadAllText(path);
        Assert.Contains(find, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));

        var (code, _, error) = Run(Headless(content));

        Assert.Equal(1, code);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(where, line, StringComparison.Ordinal);
        Assert.Contains(what, line, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--frames", "abc")]
    [InlineData("--size", "12")]
    [InlineData("--language", "fr")]
    [InlineData("--no-such-option")]
    public void BadArgumentsExitTwo(params string[] args)
    {
        var (code, _, error) = Run(["--headless", .. args]);
        Assert.Equal(2, code);
        Assert.NotEqual("", error);
    }

    [Fact]
    public void AGarbagePreferencesFileIsMovedAsideAndTheRunStillSucceedsWithOneWarning()
    {
        var prefs = Path.Combine(_dir, "prefs.json");
        File.WriteAllBytes(prefs, [0xde, 0xad, 0xbe, 0xef, 0x00, 0x7b]);

        var (code, output, _) = Run(Headless(ContentCopy(), 5));

        Assert.Equal(0, code);
        Assert.Single(output.Split('\n'), l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains("prefs.json", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.damaged-*"));
    }

    [Fact]
    public void ValidateReportsEveryProblemAndExitsOne()
    {
        var content = ContentCopy();
        var master = Path.Combine(content, "scenes", "Master.json");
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
