/*
 * Covers pointer scripts given with --input, from both sides. One test records a clear of stage 1
 * with StageOneScript and replays it through GameCommandLine.Run, judging the result by the log;
 * the other feeds in a malformed script and expects an error that names file and line.
 */
using Orvo.App;
using Orvo.Playtests.Stages;

namespace Orvo.Playtests.CommandLine;

public sealed class PointerScriptPlaytests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-script").FullName;

    // The command line runs in this process: debug flags left by other tests must not leak into it.
    public PointerScriptPlaytests() => InGame.DebugMode.DebugData.Reset();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void ARecordedClearOfStageOneReplaysToTheSameClearThroughTheCommandLine()
    {
        // Setting ORVO_KEEP_SCRIPT to a path records the script there, outside the folder that
        // Dispose deletes, so it can be used after the test.
        var script = StageOneScript.Record(Environment.GetEnvironmentVariable("ORVO_KEEP_SCRIPT") ?? Path.Combine(_dir, "stage1.txt"));

        var stdout = new StringWriter();
        var code = GameCommandLine.Run(
            ["--headless", "--frames", "600", "--input", script, "--log", "-",
             "--prefs", Path.Combine(_dir, "replay-prefs.json"), "--analytics", Path.Combine(_dir, "replay.db")],
            stdout,
            new StringWriter());

        Assert.Equal(0, code);
        var log = stdout.ToString();
        Assert.Contains("ChangePhase Play", log, StringComparison.Ordinal);
        Assert.Contains("NextStage 1", log, StringComparison.Ordinal);
        Assert.DoesNotContain("error: ", log, StringComparison.Ordinal);
    }

    [Fact]
    public void AMalformedScriptIsOneLineNamingTheFileAndLine()
    {
        var script = Path.Combine(_dir, "bad.txt");
        File.WriteAllText(script, "# frame down held up x y\n12 1 1 0 100 200\n13 1 yes 0 100 200\n");
        var stderr = new StringWriter();

        var code = GameCommandLine.Run(["--headless", "--frames", "10", "--input", script, "--prefs", Path.Combine(_dir, "p.json"), "--analytics", Path.Combine(_dir, "a.db")], new StringWriter(), stderr);

        Assert.Equal(1, code);
        Assert.Contains("bad.txt: line 3:", stderr.ToString(), StringComparison.Ordinal);
    }
}
