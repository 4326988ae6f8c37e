using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvo.Platform.Hosting;

namespace Orvo.Bench;

/// <summary>
/// One headless frame of the shipped stage 1 in steady state, with an anchor being moved back and forth through a
/// success area by game code (so trigger contacts, the clear count and the phase stream all run).
/// </summary>
[MemoryDiagnoser]
public class StageFrameBenchmarks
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
        _anchor = _game.ActiveScene.FindObject("LeftHandAnchor")!.Transform;
        for (var i = 0; i < 600; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void Frame()
    {
        _frame++;
        var t = (_frame % 120) / 120f;
        _anchor.Position = Vector3.Lerp(new Vector3(-0.6f, 1.2f, 0), new Vector3(-0.7f, 2.2f, 0), t < 0.5f ? t * 2 : 2 - t * 2);
        _game.Step();
    }
}
