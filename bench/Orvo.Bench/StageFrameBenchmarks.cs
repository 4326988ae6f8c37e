using System.Numerics;
using BenchmarkDotNet.Attributes;
using InGame.DebugMode;
using Orvo.Platform.Hosting;
using Orvo.Platform.Rendering;

namespace Orvo.Bench;

/// <summary>
/// One headless frame of each shipped stage in play, with a judged anchor held by the pointer and dragged in a
/// small circle through the real input path (input hub, anchor dragging, IK, ragdoll, markers, triggers, UI).
/// The play time is lifted so the stage stays in play instead of timing out and reloading.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class StageFrameBenchmarks
{
    private HeadlessHarness _game = null!;
    private Vector2 _centre;
    private int _frame;

    public static IEnumerable<string> Stages() => GameComposition.LoadContent().Assets.Load<SceneNames>("SceneNames").names;

    [ParamsSource(nameof(Stages))]
    public string Stage { get; set; } = "Stage1";

    [GlobalSetup]
    public void Setup()
    {
        var content = GameComposition.LoadContent();
        var names = content.Assets.Load<SceneNames>("SceneNames").names;
        DebugData.DebugStageIndex = names.IndexOf(Stage) + 1;
        _game = new HeadlessHarness(content.Scenes, content.Assets);
        _game.Start("Boot", [.. GameComposition.ProjectInstallers(content)]);
        if (!_game.StepUntil(() => _game.Engine.Scenes.ActiveScene?.Name == Stage, 30))
        {
            throw new InvalidOperationException($"{Stage} did not load");
        }

        _game.Step();
        _game.ActiveScene.Scope.Resolve<Orvo.Timer.IPlayingTimer>().SetTimeLimit(1e6f);
        _game.ActiveScene.Scope.Resolve<IGamePhase>().ChangePhase(global::GamePhase.Play);
        _game.Step(60);

        var anchor = _game.ActiveScene.AllObjects().First(o => o.Layer == 6 && o.ActiveInHierarchy);
        var screen = Camera.FindMain(_game.Engine)!.WorldToScreenPoint(anchor.Transform.Position);
        _centre = new Vector2(screen.X, screen.Y);
        _game.Press(_centre);

        // Past the first frames' one-off work (pools filling, tiered compilation).
        for (var i = 0; i < 600; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        DebugData.DebugStageIndex = 0;
    }

    [Benchmark]
    public void Frame()
    {
        _frame++;
        var angle = _frame * 0.05f;
        _game.Pointer.MoveTo(_centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 30f));
        _game.Step();
        _game.Log.Clear();
    }
}
