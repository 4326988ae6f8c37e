using BenchmarkDotNet.Attributes;
using Orvo.Platform.Content;
using Orvo.Platform.Hosting;

namespace Orvo.Bench;

/// <summary>Loading the shipped stage 1 from its file to its first frame: the file read, parsed and compiled afresh, the scene built and stepped once.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameLoadBenchmarks
{
    private ContentSet _content = null!;
    private HeadlessHarness _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _content = GameComposition.LoadContent();
        _game = new HeadlessHarness(_content.Scenes, _content.Assets, bindStatics: true);
        _game.Start("Boot", [.. GameComposition.ProjectInstallers(_content)]);
        _game.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public int StageLoadToFirstFrame()
    {
        _content.Reload();
        _game.Engine.Scenes.Load("Stage1");
        _game.Step();
        return _game.ActiveScene.RootObjects.Count;
    }
}
