using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvo.Platform.Hosting;

namespace Orvo.Bench;

/// <summary>
/// One headless frame of the shipped stage 1, reached the way a player reaches it (boot, master, stage), with the
/// left hand's anchor dragged in and out of its success area by game code every frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameBenchmarks
{
    private HeadlessHarness _game = null!;
    private Orvo.Platform.Scenes.Transform _anchor = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        var content = GameComposition.LoadContent();
        _game = new HeadlessHarness(content.Scenes, content.Assets);
        _game.Start("Boot", [.. GameComposition.ProjectInstallers(content)]);
        _game.Step(3);
        if (_game.ActiveScene.Name != "Stage1")
        {
            throw new InvalidOperationException($"expected stage 1 after three frames, found {_game.ActiveScene.Name}");
        }

        _anchor = _game.ActiveScene.FindObject("LeftHandAnchor")!.Transform;

        // Past the first frames' one-off work (pools filling, tiered compilation).
        for (var i = 0; i < 600; i++)
        {
            StageFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void StageFrame()
    {
        _frame++;
        var t = (_frame % 120) / 120f;
        _anchor.Position = Vector3.Lerp(new Vector3(-0.6f, 1.2f, 0), new Vector3(-0.7f, 2.1f, 0), t < 0.5f ? t * 2 : 2 - (t * 2));
        _game.Step();
    }
}
