/*
 * Pins down the order in which a component's lifecycle hooks run. Recorder appends a word per hook
 * to a list, and the tests compare the whole list, so an extra, missing or misplaced call fails.
 * Create and enable come as soon as the object is active, start waits for the next frame, and
 * destruction waits for the end of a frame.
 */
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Tests.Scenes;

public sealed class LifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Remains readable after the component is destroyed, which the check on the last hooks
        /// needs.
        /// </summary>
        public List<string> Calls { get; } = [];

        protected override void OnCreate() => Calls.Add("create");

        protected override void OnEnabled() => Calls.Add("enable");

        protected override void OnStart() => Calls.Add("start");

        protected override void OnUpdate() => Calls.Add("update");

        protected override void OnLateUpdate() => Calls.Add("late");

        protected override void OnDisabled() => Calls.Add("disable");

        protected override void OnDestroyed() => Calls.Add("destroy");
    }

    [Fact]
    public void StepsRunInOrderAndDestroyIsDeferredToTheEndOfTheFrame()
    {
        Recorder? recorder = null;
        using var game = new HeadlessHarness(new CodeSceneSource().Add("S", scene =>
        {
            recorder = scene.CreateObject("a").AddComponent<Recorder>();
        })).Start("S");

        Assert.Equal(["create", "enable"], recorder!.Calls);
        game.Step();
        Assert.Equal(["create", "enable", "start", "update", "late"], recorder.Calls);

        recorder.Owner.Destroy();
        // Destroy only marks the object. The next frame still gives it update and late before
        // disable and destroy.
        Assert.False(recorder.IsDestroyed);
        game.Step();
        Assert.Equal(["create", "enable", "start", "update", "late", "update", "late", "disable", "destroy"], recorder.Calls);
    }

    [Fact]
    public void ObjectCreatedInactiveStaysDormantUntilActivated()
    {
        Recorder? recorder = null;
        using var game = new HeadlessHarness(new CodeSceneSource().Add("S", scene =>
        {
            // The child itself is created active, so it is the inactive parent that holds back its
            // hooks, create included.
            var parent = scene.CreateObject("parent", active: false);
            recorder = scene.CreateObject("child", parent.Transform).AddComponent<Recorder>();
        })).Start("S");

        game.Step(3);
        Assert.Empty(recorder!.Calls);

        recorder.Owner.Transform.Parent!.Owner.SetActive(true);
        // Activation runs create and enable inside SetActive, before any frame; start is left to
        // the following step.
        Assert.Equal(["create", "enable"], recorder.Calls);
        game.Step();
        Assert.Equal(["create", "enable", "start", "update", "late"], recorder.Calls);
    }
}
