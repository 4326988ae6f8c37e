/*
 * Plays the shipped content from Boot to a cleared first stage, moving the judged hand anchor into
 * its success area and reading the outcome from the log. Static settings are reset first, and
 * preferences live in a temporary folder that Dispose removes after the test.
 */
using System.Numerics;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Hosting;

namespace Orvo.Game.Tests.Flow;

[Collection("Statics")]
public sealed class ShippedStageTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-shipped").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void BootOpensMasterThenStageOneAndMovingTheJudgedHandInDuringPlayClearsIt()
    {
        InGame.DebugMode.DebugData.Reset();
        KestLib.GameCommon.GameSettings.Reset();
        var content = GameComposition.LoadContent();
        using var game = new HeadlessHarness(content.Scenes, content.Assets, Path.Combine(_dir, "prefs.json"), bindStatics: true);
        game.Start("Boot", [.. GameComposition.ProjectInstallers(content)]);
        game.Step(3);
        Assert.Equal("Stage1", game.ActiveScene.Name);
        // Play is forced here, so the test does not wait for the introduction to end.
        game.Engine.ProjectScope.Resolve<IGamePhase>().ChangePhase(global::GamePhase.Play);
        game.Step(45);

        foreach (var (anchor, area) in new[] { ("RightHandAnchor", "SuccessAreaRight") })
        {
            var target = game.ActiveScene.FindObject(area)!.Transform.Position;
            // The start is read once, before the loop, so the steps stay equal.
            var from = game.ActiveScene.FindObject(anchor)!.Transform.Position;
            for (var i = 1; i <= 20; i++)
            {
                // Moves a twentieth of the way each frame: i = 10 is halfway and i = 20 gives
                // exactly the target.
                game.ActiveScene.FindObject(anchor)!.Transform.Position = Vector3.Lerp(from, target, i / 20f);
                game.Step();
            }
        }

        Assert.Contains("ChangePhase Clear", game.Log.Messages(LogLevel.Info));
        Assert.Contains("NextStage 1", game.Log.Messages(LogLevel.Info));
        Assert.Equal(0, game.Engine.Log.ErrorCount);
    }
}
