/*
 * Builds a code-made scene for each element count, then times a UI update on its own and a raycast
 * at the point where the pointer is held down. Setup must run first, because both benchmarks work
 * on the harness it stores. Neither benchmark steps the game, so game time stays where the warm-up
 * steps left it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;
using Orvo.Platform.UI;

namespace Orvo.Bench;

/// <summary>The per-frame UI pass (layout, hover raycast, pointer routing) and a raycast, on screens of many elements.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class UiBenchmarks
{
    private readonly List<UiRaycastResult> _hits = [];
    private HeadlessHarness _game = null!;

    [Params(50, 500)]
    public int Elements { get; set; } = 50;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessHarness(new CodeSceneSource().Add("S", scene =>
        {
            var root = scene.CreateObject("Canvas");
            var canvas = root.AddComponent<Canvas>();
            canvas.ReferenceWidth = 1080;
            canvas.ReferenceHeight = 1920;
            var screen = scene.CreateObject("screen", root.Transform);
            screen.AddComponent<RectTransform>().Stretch();
            screen.AddComponent<CanvasGroup>();
            for (var i = 0; i < Elements; i++)
            {
                // Rows of nested panels with a button and a label each.
                var panel = scene.CreateObject($"panel {i}", screen.Transform);
                // Ten columns by twenty rows of anchors, after which the grid wraps: panel 237
                // gets (0.7, 0.15), the same as panel 37. With 500 elements the panels therefore
                // stack two or three deep.
                panel.AddComponent<RectTransform>().Place(new Vector2((i % 10) / 10f, (i / 10 % 20) / 20f), Vector2.Zero, new Vector2(100, 90), Vector2.Zero);
                panel.AddComponent<Image>();
                panel.AddComponent<Button>();
                var text = scene.CreateObject("text", panel.Transform);
                text.AddComponent<RectTransform>().Stretch();
                text.AddComponent<Label>().Text = $"<b>{i}</b>";
            }
        })).Start("S");
        _game.Pointer.Press(new Vector2(270, 480));
        _game.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void UiPass() => _game.Engine.Ui.Update();

    [Benchmark]
    public int RaycastAll()
    {
        // One list serves each call, and returning its count keeps the work from being optimised
        // away.
        _game.Engine.Ui.EventSystem.RaycastAll(new Vector2(270, 480), _hits);
        return _hits.Count;
    }
}
