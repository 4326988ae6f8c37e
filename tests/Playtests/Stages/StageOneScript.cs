using System.Globalization;
using Orvo.Platform.Input;
using Orvo.Playtests.Support;

namespace Orvo.Playtests.Stages;

/// <summary>The pointer script of a player clearing stage 1, for tests that replay it in a real game process.</summary>
internal static class StageOneScript
{
    /// <summary>Plays stage 1 headless in this process, as a player would, and saves the pointer script of it to <paramref name="script"/>.</summary>
    public static string Record(string script)
    {
        RecordingPointer? recorder = null;
        using var game = new ShippedGame(compose: o => o with { Pointer = recorder = new RecordingPointer(o.Pointer) });
        game.BootTo("Stage1", firstScene: "Launch");
        game.Harness.Step(40);
        game.Tap("StartButton");
        game.Harness.Step(30);
        StageSolution.For(game.Content, "Stage1", 0).Replay(game);
        Assert.True(game.StepUntil(() => game.Phase == global::GamePhase.Clear, 120));
        recorder!.Recording.Save(script);
        Assert.True(File.ReadAllLines(script).Length > 3, "the script should hold the drags: " + string.Join(",", File.ReadAllLines(script).Select(l => l.Length.ToString(CultureInfo.InvariantCulture))));
        return script;
    }
}
