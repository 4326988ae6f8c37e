/*
 * Runs the fixture scene "Stage" in a headless game and checks what its JSON turns into: the
 * object tree, field values, references, template instances and the order of installers and hooks.
 * Each test opens its own ContentSet, passes its Scenes and Assets to a HeadlessHarness and starts
 * the scene by name. The expected names and numbers therefore mirror the fixture files, and an
 * edit there has to be matched here.
 */
using System.Numerics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Rendering;

namespace Orvo.Platform.Tests.Content;

public sealed class ContentSceneSourceTests
{
    [Fact]
    public void SceneFileBuildsHierarchyValuesAndReferences()
    {
        var content = ContentFixture.Open();
        using var game = new HeadlessHarness(content.Scenes, content.Assets).Start("Stage");
        var scene = game.ActiveScene;

        // The comparison is ordered, so root objects must keep a fixed sequence and not merely
        // exist.
        Assert.Equal(["Log", "Boot", "Boot2", "Root"], scene.RootObjects.Select(o => o.Name));
        var root = scene.FindObject("Root")!;
        Assert.Equal("Stage", root.Tag);
        Assert.Equal(3, root.Layer);
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);
        // The last argument allows for float rounding by comparing to three decimal places.
        Assert.Equal(90f, root.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(["Child", "Mover", "MarkerA"], root.Transform.Children.Select(c => c.Owner.Name));

        var child = scene.FindObject("Child")!;
        Assert.False(child.ActiveSelf);
        Assert.Equal(2.5f, child.GetComponent<Spinner>()!.rate);

        var mover = scene.FindObject("Mover")!.GetComponent<Mover>()!;
        Assert.Equal((1.5f, 7, 9000000000L, "hello"), (mover.speed, mover.count, mover.big, mover.label));
        Assert.Equal(new Vector3(1, 2, 3), mover.offset);
        // Alpha is 128 / 255, about 0.502, so rounding it to 0.5 would fail.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), mover.tint);
        Assert.Equal(Mode.Back, mover.mode);
        Assert.Equal([1, 2, 3], mover.steps);
        Assert.Equal([0.5f, 0.25f], mover.weights);
        // PlayTime and BaseSecret expose private fields marked Configured, the second declared on
        // MoverBase, so these two lines cover non-public and inherited fields.
        Assert.Equal(12.5f, mover.PlayTime);
        Assert.Equal(4, mover.BaseSecret);
        Assert.Same(root.Transform, mover.target);
        Assert.Same(child, mover.other);
        Assert.Same(child.GetComponent<Spinner>(), mover.spinner);
        // The field has the interface type ISpin, so the reference has to be matched by interface
        // and still give the very Spinner found above.
        Assert.Same(child.GetComponent<Spinner>(), mover.spin);
        Assert.Null(mover.nothing);
        Assert.Equal(3, mover.settings!.lives);
        // Identity matters here: loading the asset by name must return the instance already placed
        // in the scene's field, not an equal copy.
        Assert.Same(mover.settings, content.Assets.Load<TestSettings>("Settings"));
        Assert.Same(content.Templates.Get("Marker"), mover.marker);
        Assert.Same(mover.marker, mover.settings.marker);
        var action = Assert.Single(mover.actions);
        Assert.Same(child.GetComponent<Spinner>(), action.target);
        Assert.Equal(("Spin", 0.5f), (action.method, action.delay));
        Assert.False(scene.FindObject("Mover")!.GetComponent<InstallProbe>()!.Enabled);
    }

    [Fact]
    public void TemplateInstanceTakesOverridesAndKeepsItsOwnReferences()
    {
        var content = ContentFixture.Open();
        using var game = new HeadlessHarness(content.Scenes, content.Assets).Start("Stage");

        var marker = game.ActiveScene.FindObject("MarkerA")!;
        Assert.Equal("Marker", marker.Tag);
        Assert.Equal("Root", marker.Transform.Parent!.Owner.Name);
        Assert.Equal(new Vector3(5, 0, 0), marker.Transform.LocalPosition);
        // The instance has rate 9, while an instance made from the same template without overrides
        // has rate 1, as the run-time test shows.
        Assert.Equal(9f, marker.GetComponent<Spinner>()!.rate);
        var tip = marker.Transform.Find("Tip")!.Owner;
        Assert.Equal(4f, tip.GetComponent<Spinner>()!.rate);
        // A reference inside the template must point into this instance, so Tip follows the marker
        // that owns it.
        Assert.Same(marker.Transform, tip.GetComponent<Follower>()!.target);
        Assert.NotNull(tip.GetComponent<Follower>()!.InjectedEngine);
    }

    [Fact]
    public void TemplateInstantiatedAtRunTimeIsInjectedAndFresh()
    {
        var content = ContentFixture.Open();
        using var game = new HeadlessHarness(content.Scenes, content.Assets).Start("Stage");
        var template = content.Templates.Get("Marker");

        var a = game.ActiveScene.Instantiate(template);
        // Nesting b under a puts two instances of one template in a single branch, so a reference
        // bound to the wrong instance would show up below.
        var b = game.ActiveScene.Instantiate(template, a.Transform);
        game.Step();

        Assert.Equal(1f, a.GetComponent<Spinner>()!.rate);
        var follower = b.Transform.Find("Tip")!.Owner.GetComponent<Follower>()!;
        Assert.Same(b.Transform, follower.target);
        Assert.NotNull(follower.InjectedEngine);
        Assert.Same(a.Transform, b.Transform.Parent);
    }

    [Fact]
    public void InstallersRunInListedOrderBeforeInjectionCreationAndInitializeHooks()
    {
        var content = ContentFixture.Open();
        using var game = new HeadlessHarness(content.Scenes, content.Assets).Start("Stage");

        Assert.Equal(["first", "second"], game.ActiveScene.FindObject("Log")!.GetComponent<InstallRecorder>()!.Calls);
        var mark = game.ActiveScene.FindObject("Mover")!.GetComponent<InstallProbe>()!.Mark;
        // The mark is bound by MarkInstaller, a data asset, so this label shows that an asset can
        // act as installer and carry configured fields.
        Assert.Equal("from-asset", mark.Label);

        // The install probe is disabled but its object is active, so it is created before the initialize hooks run.
        Assert.Equal(["create", "initialize"], mark.Events);
    }

    [Fact]
    public void LoadingAgainBuildsAFreshSceneFromTheCachedFile()
    {
        var content = ContentFixture.Open();
        using var game = new HeadlessHarness(content.Scenes, content.Assets).Start("Stage");
        var first = game.ActiveScene.FindObject("Mover")!.GetComponent<Mover>()!;
        // Alters the live list, so the second load would contain 99 if it shared that list with
        // the cached file data.
        first.steps.Add(99);

        game.Engine.Scenes.Load("Stage");
        game.Step();

        var second = game.ActiveScene.FindObject("Mover")!.GetComponent<Mover>()!;
        Assert.NotSame(first, second);
        Assert.Equal([1, 2, 3], second.steps);
        Assert.True(first.IsDestroyed);
    }
}
