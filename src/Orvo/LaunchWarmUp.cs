using System.Diagnostics;
using InGame.DebugMode;
using Orvo.Platform;
using Orvo.Platform.Content;
using Orvo.Platform.Hosting;

namespace Orvo.App;

/// <summary>
/// Meets every stage once before the player does: a throwaway headless engine on the same content, with
/// preferences and analytics in memory only and no log, boots and visits each stage of the stage list for two
/// frames, then goes away before the game's own engine is built. What made a stage's first load slow (code run for
/// the first time, scene files read and compiled) is then paid during launch, and the first load of every stage
/// costs what a later one does. Nothing of the throwaway run is kept but the compiled content. The warm-up only
/// saves time: a stage it cannot build stops it quietly, and the game's own run meets (and reports) the fault.
/// </summary>
internal static class LaunchWarmUp
{
    private const int FramesPerStage = 2;

    /// <summary>Runs the warm-up and returns how long it took.</summary>
    public static TimeSpan Run(ContentSet content)
    {
        var started = Stopwatch.GetTimestamp();
        var debugStage = DebugData.DebugStageIndex;
        try
        {
            Visit(content);
        }
        catch (Exception)
        {
            // Whatever stops the warm-up, the game's own run must start, and meet the fault itself.
        }
        finally
        {
            DebugData.DebugStageIndex = debugStage;
        }

        return Stopwatch.GetElapsedTime(started);
    }

    private static void Visit(ContentSet content)
    {
        DebugData.DebugStageIndex = 0;
        using var engine = new Engine(new EngineOptions { Scenes = content.Scenes, Assets = content.Assets, BindStatics = true });
        var host = new HeadlessHost(engine);
        engine.Start(GameComposition.ProjectInstallers(content), "Boot");
        host.Step(FramesPerStage);
        foreach (var stage in content.Assets.Load<SceneNames>("SceneNames").names)
        {
            engine.Scenes.Load(stage);
            host.Step(FramesPerStage + 1);
        }
    }
}
