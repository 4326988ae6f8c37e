/*
 * Runs small JSON scenes, written into a scratch copy of the fixture, through ContentInspector and
 * compares the built objects and their reported paths with the JSON. The last test pairs the
 * validator with the loader: the problem a headless start throws must also be in the validator's
 * list. Using declarations unwind in reverse, so the inspector or game is disposed before the
 * content, whose disposal deletes the folder.
 */
using Orvo.Platform.Content;
using Orvo.Platform.Hosting;

namespace Orvo.Platform.Tests.Content;

/// <summary>What the validator's rules read: a scene as the loader builds it, held dormant, named by the file's own paths.</summary>
public sealed class ContentInspectorTests
{
    [Fact]
    public void AnInspectedSceneHoldsTheBuiltObjectsWithTheirPathsInTheFile()
    {
        // Override keys pick their target: "Spinner" changes the one the marker already has, while
        // "tip/+Spinner" adds a second one to the template's tip. The reader accepts the trailing
        // commas.
        using var content = new ScratchContent(("scenes/Markers.json", """
            {
              "objects": [
                { "id": "m", "template": "Marker", "transform": { "position": [2, 0, 0] }, "overrides": { "tip/+Spinner": { "rate": 7 }, "Spinner": { "rate": 3 } } },
                { "id": "f", "name": "Watcher", "components": [{ "type": "Follower", "target": "@m" }] },
              ],
            }
            """));
        using var inspector = new ContentInspector(content.Set);

        var scene = inspector.Scene("Markers")!;

        var marker = scene.FindByName("Marker")!;
        var tip = scene.FindByName("Tip")!;
        var watcher = scene.FindByName("Watcher")!;
        Assert.Equal(3f, marker.GetComponent<Spinner>()!.rate);
        Assert.Equal([1f, 7f], tip.GetComponents<Spinner>().Select(s => s.rate));
        Assert.Same(marker.Transform, watcher.GetComponent<Follower>()!.target);
        Assert.Equal(new System.Numerics.Vector3(2, 1, 0), tip.Transform.Position);

        Assert.Equal("scenes/Markers.json", scene.File);
        Assert.Equal("$.objects[0]", scene.PathOf(marker));
        // A template's inner object gets a two-part path: where the scene places the template,
        // then its index inside the template, here [1].
        Assert.Equal("$.objects[0](template Marker)[1]", scene.PathOf(tip));
        Assert.Equal("$.objects[0].overrides.tip/+Spinner", scene.PathOf(tip.GetComponents<Spinner>()[1]));
        Assert.Equal("$.objects[1].components[0]", scene.PathOf(watcher.GetComponent<Follower>()!));
        // Only the tip counts as coming from the template; the marker is the scene's own entry,
        // although a template fills it.
        Assert.Equal([false, true, false], new[] { marker, tip, watcher }.Select(scene.IsFromTemplate));

        // Dormant: nothing was injected, so a component that asks for the engine has none.
        Assert.Null(tip.GetComponent<Follower>()!.InjectedEngine);
    }

    [Fact]
    public void ASceneThatDoesNotLoadIsNotInspected()
    {
        // The component's property is "rate", so the unknown key "rat" stops the load; a scene
        // with no file gives the same null.
        using var content = new ScratchContent(("scenes/Bad.json", """{ "objects": [ { "name": "a", "components": [{ "type": "Spinner", "rat": 1 }] } ] }"""));
        using var inspector = new ContentInspector(content.Set);

        Assert.Null(inspector.Scene("Bad"));
        Assert.Null(inspector.Scene("NoSuchScene"));
    }

    [Fact]
    public void TheValidatorReportsWhatABuildRefusesAsTheLoaderDoes()
    {
        // The value is well-formed JSON of the right type; only the collider itself refuses it, when the scene is built.
        using var content = new ScratchContent(("scenes/Refused.json", """{ "objects": [ { "name": "ball", "components": [{ "type": "SphereCollider", "radius": -1 }] } ] }"""));
        using var game = new HeadlessHarness(content.Set.Scenes, content.Set.Assets);
        var loaded = Assert.Throws<ContentException>(() => game.Start("Refused"));

        var rows = new ContentValidator(content.Set).Validate();

        Assert.Contains(new ContentProblem(loaded.File, loaded.JsonPath, loaded.Problem), rows);
        Assert.Equal("$.objects[0].components[0].radius", loaded.JsonPath);
    }
}
