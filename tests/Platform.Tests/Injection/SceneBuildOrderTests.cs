/*
 * Pins how a scene comes to life: installers bind services, components are injected and then
 * created, services initialise, and components start in the first frame, ahead of physics
 * contacts. The tests build scenes in code, where the delegate returns the installers to run, and
 * pass JournalInstaller to Start so that services and probes share one Journal. The order of its
 * lines is the result under test. Further tests cover reloading, a missing binding, and components
 * added while the scene runs.
 */
using System.Numerics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Injection;
using Orvo.Platform.Physics;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Tests.Injection;

public sealed class SceneBuildOrderTests
{
    private sealed class Journal
    {
        public List<string> Lines { get; } = [];
    }

    /// <summary>
    /// The container builds this class and supplies the journal, so a Service can exist only where
    /// a Journal is bound.
    /// </summary>
    private sealed class Service(Journal journal) : IInitializable
    {
        public void Initialize() => journal.Lines.Add("initialize");
    }

    private sealed class SecondService(Journal journal) : IInitializable
    {
        public void Initialize() => journal.Lines.Add("initialize second");
    }

    private sealed class SceneInstaller(Journal journal) : Component, IInstaller
    {
        public void InstallBindings(Binder binder)
        {
            journal.Lines.Add("install");
            // The order of binding is the order of the Initialize calls, as the expected lists
            // show. Caching gives one Service per scene scope, shared by its probes.
            binder.BindCached<Service>();
            binder.BindCached<SecondService>();
        }
    }

    private sealed class Probe : Component
    {
        [Inject]
        private readonly Journal _journal = null!;

        [Inject]
        private readonly Service _service = null!;

        public string Label { get; set; } = "";

        public Service Service => _service;

        /// <summary>
        /// Reads the injected field, so it would throw on null if creation ran before injection.
        /// </summary>
        protected override void OnCreate() => _journal.Lines.Add("create " + Label);

        protected override void OnStart() => _journal.Lines.Add("start " + Label);
    }

    /// <summary>Writes its start and every trigger contact into the journal.</summary>
    private sealed class ContactProbe : Component
    {
        [Inject]
        private readonly Journal _journal = null!;

        protected override void OnStart() => _journal.Lines.Add("start");

        protected override void OnTriggerEnter(Collider other) => _journal.Lines.Add("enter " + other.Owner.Name);
    }

    private sealed class JournalInstaller(Journal journal) : IInstaller
    {
        public void InstallBindings(Binder binder) => binder.BindInstance(journal);
    }

    [Fact]
    public void InstallersRunThenEveryComponentIsInjectedBeforeCreationThenInitializeHooksThenStart()
    {
        var journal = new Journal();
        Probe? first = null;
        using var game = new HeadlessHarness(new CodeSceneSource().Add("S", scene =>
        {
            // The same instance is a component in the scene and an installer in the returned list;
            // it is the list that gets InstallBindings called.
            var installer = new SceneInstaller(journal);
            scene.CreateObject("installer").AddComponent(installer);
            first = scene.CreateObject("a").AddComponent<Probe>();
            // Set after AddComponent, yet "create a" shows it: during a scene build, creation
            // waits until the delegate has returned.
            first.Label = "a";
            var second = scene.CreateObject("b").AddComponent<Probe>();
            second.Label = "b";
            return [installer];
        })).Start("S", new JournalInstaller(journal));

        // Start alone gets as far as the Initialize hooks; the start lines need the first Step.
        Assert.Equal(["install", "create a", "create b", "initialize", "initialize second"], journal.Lines);
        game.Step();
        Assert.Equal(["install", "create a", "create b", "initialize", "initialize second", "start a", "start b"], journal.Lines);
        Assert.NotNull(first!.Service);
    }

    [Fact]
    public void SceneBindingsShadowTheProjectScopeAndDieWithTheScene()
    {
        var journal = new Journal();
        var builds = new List<Probe>();
        var source = new CodeSceneSource().Add("S", scene =>
        {
            var installer = new SceneInstaller(journal);
            scene.CreateObject("installer").AddComponent(installer);
            // The delegate runs again for each load, so the list collects one probe per build and
            // lets the test compare the two.
            builds.Add(scene.CreateObject("a").AddComponent<Probe>());
            return [installer];
        });
        using var game = new HeadlessHarness(source).Start("S", new JournalInstaller(journal));

        // Loading the same name builds a new scene with a new scope. The journal still resolves
        // because it was bound by the installer given to Start, not by the scene's own.
        game.Engine.Scenes.Load("S");
        game.Step();

        Assert.Equal(2, builds.Count);
        Assert.NotSame(builds[0].Service, builds[1].Service);
        Assert.True(builds[0].IsDestroyed);
        // One Initialize per build: the second scene gets a new Service instead of the first
        // one's.
        Assert.Equal(2, journal.Lines.Count(l => l == "initialize"));
    }

    [Fact]
    public void AMissingBindingNamesTheFieldAndTheService()
    {
        var source = new CodeSceneSource().Add("S", scene =>
        {
            // Probe needs a Journal and a Service and nothing binds either; the error names the
            // first field, _journal.
            scene.CreateObject("a").AddComponent<Probe>();
            return [];
        });
        using var game = new HeadlessHarness(source);

        var error = Assert.Throws<InjectionException>(() => game.Start("S"));

        Assert.Contains("Probe._journal", error.Message, StringComparison.Ordinal);
        Assert.Contains("Journal", error.Message, StringComparison.Ordinal);
        // A scene whose injection fails must not stay behind half loaded.
        Assert.Empty(game.Engine.Scenes.LoadedScenes);
    }

    [Fact]
    public void ComponentsOfALoadedSceneStartBeforeItsFirstPhysicsContacts()
    {
        var journal = new Journal();
        using var game = new HeadlessHarness(new CodeSceneSource().Add("S", scene =>
        {
            // Area and body both keep the default position, so they overlap from the start and the
            // first physics step reports the contact. The probe must have started by then.
            var area = scene.CreateObject("area");
            var box = area.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = Vector3.One;
            var body = scene.CreateObject("body");
            body.AddComponent<SphereCollider>().Radius = 0.1f;
            body.AddComponent<ContactProbe>();
            return [];
        })).Start("S", new JournalInstaller(journal));

        game.Step();

        Assert.Equal(["start", "enter area"], journal.Lines);
    }

    [Fact]
    public void AComponentAddedAtRunTimeIsInjectedBeforeItsCreationStep()
    {
        var journal = new Journal();
        using var game = new HeadlessHarness(new CodeSceneSource().Add("S", scene =>
        {
            var installer = new SceneInstaller(journal);
            scene.CreateObject("installer").AddComponent(installer);
            return [installer];
        })).Start("S", new JournalInstaller(journal));
        // Gets the scene past its first frame, so that what follows is added to a running scene.
        game.Step();

        var late = game.ActiveScene.CreateObject("late").AddComponent<Probe>();
        var persistent = game.ActiveScene.CreateObject("kept");
        // Marked before the component is added, so injection is also tried on an object that is
        // persistent; its OnStart needs the journal.
        game.Engine.Scenes.MarkPersistent(persistent);
        var kept = persistent.AddComponent<ContactProbe>();
        game.Step();

        Assert.Same(game.ActiveScene.Scope.Resolve<Service>(), late.Service);
        // Nobody sets a label on the late probe, so its lines end after the space. The final
        // "start" is from the ContactProbe on the kept object.
        Assert.Equal(["install", "initialize", "initialize second", "create ", "start ", "start"], journal.Lines);
        Assert.False(kept.IsDestroyed);
    }
}
