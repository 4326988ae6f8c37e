using System.Text.Json;
using Orvo.App;
using Orvo.Platform.Analytics;
using Orvo.Playtests.Support;

namespace Orvo.Playtests.Analytics;

public sealed class AnalyticsPlaytests
{
    /// <summary>
    /// Expects stage 1 to be loaded. It waits up to 200 frames for play to begin, then puts the
    /// right hand on the success area; the phase must already be Clear when Move returns.
    /// </summary>
    private static void ClearStageOne(ShippedGame game)
    {
        Assert.True(game.StepUntil(() => game.Phase == global::GamePhase.Play, 200));
        game.Move("RightHandAnchor", game.Find("SuccessAreaRight").Transform.Position);
        Assert.Equal(global::GamePhase.Clear, game.Phase);
    }

    [Fact]
    public void ClearingStageOneTwiceRecordsFirstPlayAndFirstClearOnlyOnceAndTheReportCountsThem()
    {
        var db = "";
        var folder = "";
        using (var game = new ShippedGame().BootTo("Stage1"))
        {
            folder = game.Folder;
            ClearStageOne(game);
            Assert.True(game.StepUntil(() => game.Harness.Engine.Scenes.LoadCount == 4, 215));
            game.Harness.Step(40);

            // Back to stage 1 and clear it again.
            game.Tap("BackButton");
            game.Harness.Step();
            Assert.Equal(0, game.Progress.GetStageIndex());
            ClearStageOne(game);
            game.Harness.Engine.Quit();
            db = Path.Combine(game.Folder, "analytics.db");

            var events = AnalyticsDatabase.ReadEvents(db);
            Assert.Equal(["level_start", "game_start", "level_complete", "game_end", "game_start", "game_end"], events.Select(e => e.Name));
            using var levelStart = JsonDocument.Parse(events[0].ParamsJson);
            Assert.Equal(1, levelStart.RootElement.GetProperty("level_index").GetInt32());
            Assert.Equal(game.Harness.Engine.App.Version, levelStart.RootElement.GetProperty("dl_version").GetString());
            using var gameStart = JsonDocument.Parse(events[1].ParamsJson);
            Assert.Equal(1, gameStart.RootElement.GetProperty("stage_no").GetInt32());
            Assert.Equal("Stage1", gameStart.RootElement.GetProperty("game_mode").GetString());

            var stdout = new StringWriter();
            var svg = Path.Combine(game.Folder, "report.svg");
            Assert.Equal(0, GameCommandLine.Run(["analytics", "--db", db, "--svg", svg], stdout, new StringWriter()));
            var stageLine = stdout.ToString().Split('\n').Single(l => l.TrimStart().StartsWith("1 ", StringComparison.Ordinal));
            // Two plays, both cleared: no misses, a median of wall-clock time from play to clear, and the only stage played.
            var fields = stageLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(["1", "2", "1", "2", "1", "100.0%", "0"], fields[..7]);
            Assert.True(double.Parse(fields[7], System.Globalization.CultureInfo.InvariantCulture) >= 0, stageLine);
            Assert.Equal(["s", "last"], fields[8..]);
            Assert.StartsWith("<svg", File.ReadAllText(svg), StringComparison.Ordinal);
        }

        Assert.False(Directory.Exists(folder));
    }
}
