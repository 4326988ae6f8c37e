/*
 * Writes a template and a generated scene to a temporary content folder, then measures loading
 * that scene in a harness that stays alive between calls. Both benchmarks load the scene, step one
 * frame and return the root object count; they differ only in whether the content set is reloaded
 * first. The nested components exist for the JSON, which refers to them and their fields by name,
 * so a rename has to be made in both places.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Orvo.Platform.Content;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;

namespace Orvo.Bench;

/// <summary>
/// Loading a stage-sized scene (200 objects: 20 groups of a parent, 8 children and a template instance) from a
/// content folder: once with every file parsed and compiled, once from a cold cache.
/// </summary>
[MemoryDiagnoser]
public class ContentLoadBenchmarks
{
    private string _root = "";
    private ContentSet _content = null!;
    private HeadlessHarness _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "orvo-bench-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "templates"));
        File.WriteAllText(Path.Combine(_root, "templates", "Marker.json"),
            """{ "objects": [ { "id": "top", "name": "Marker", "components": [ { "type": "BenchSpinner", "rate": 1 } ] }, { "id": "tip", "name": "Tip", "parent": "top", "components": [ { "type": "BenchFollower", "target": "@top" } ] } ] }""");
        File.WriteAllText(Path.Combine(_root, "scenes", "Big.json"), BigScene());
        // Registering this assembly is what lets type names such as "BenchSpinner" in the JSON
        // resolve to the nested classes below.
        _content = new ContentSet(new ContentFolder(_root), new TypeRegistry().Add(typeof(ContentLoadBenchmarks).Assembly));
        // Starting on "Big" also loads it once before any measurement, so the baseline benchmark
        // finds it already compiled.
        _game = new HeadlessHarness(_content.Scenes, _content.Assets, bindStatics: true).Start("Big");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int LoadCompiledScene()
    {
        _game.Engine.Scenes.Load("Big");
        _game.Step();
        return _game.ActiveScene.RootObjects.Count;
    }

    [Benchmark]
    public int LoadSceneFromColdCache()
    {
        // Has to precede the load, or the scene would come from the cache as in the baseline.
        _content.Reload();
        _game.Engine.Scenes.Load("Big");
        _game.Step();
        return _game.ActiveScene.RootObjects.Count;
    }

    /// <summary>
    /// Writes 20 groups of 1 + 8 + 1 entries, 200 in all. Each entry ends in a comma, the last
    /// included, so the parser must accept a trailing comma.
    /// </summary>
    private static string BigScene()
    {
        var json = new StringBuilder("{ \"objects\": [\n");
        for (var g = 0; g < 20; g++)
        {
            json.Append(CultureInfo.InvariantCulture, $$"""{ "id": "g{{g}}", "name": "Group{{g}}", "layer": 2, "transform": { "position": [{{g}}, 0, 0], "rotation": [0, 45, 0] }, "components": [ { "type": "BenchSpinner", "rate": {{g}} } ] },""").Append('\n');
            for (var c = 0; c < 8; c++)
            {
                json.Append(CultureInfo.InvariantCulture, $$"""{ "id": "g{{g}}c{{c}}", "name": "Piece{{c}}", "parent": "g{{g}}", "tag": "Piece", "transform": { "position": [0, {{c}}, 0], "scale": [1, 2, 1] }, "components": [ { "type": "BenchMover", "speed": 1.5, "offset": [1, 2, 3], "steps": [1, 2, 3], "target": "@g{{g}}", "spinner": "@g{{g}}/BenchSpinner" } ] },""").Append('\n');
            }

            // The override replaces the template's rate of 1 with 3 for this instance.
            json.Append(CultureInfo.InvariantCulture, $$"""{ "id": "m{{g}}", "template": "Marker", "parent": "g{{g}}", "overrides": { "BenchSpinner": { "rate": 3 } } },""").Append('\n');
        }

        return json.Append("] }").ToString();
    }

    public sealed class BenchSpinner : Component
    {
        public float rate;
    }

    public sealed class BenchFollower : Component
    {
        public Transform? target;
    }

    /// <summary>
    /// Its fields cover a number, a vector, a list, an object reference and a component reference,
    /// so loading exercises each kind of value.
    /// </summary>
    public sealed class BenchMover : Component
    {
        public float speed;
        public Vector3 offset;
        public List<int> steps = [];
        public Transform? target;
        public BenchSpinner? spinner;
    }
}
