using System.Numerics;
using Orvo.ClearJadge;
using Orvo.Game.Tests.Support;
using Orvo.Platform.Hosting;
using Orvo.Platform.Physics;
using Orvo.Platform.Scenes;
using R3;

namespace Orvo.Game.Tests.Flow;

public sealed class ClearJudgementTests
{
    private static readonly Vector3 Away = new(0, -10, 0);

    private static SceneObject Anchor(Scene scene, string name, bool active = true)
    {
        var anchor = scene.CreateObject(name, active: active);
        anchor.Layer = 6;
        anchor.Transform.Position = Away;
        anchor.AddComponent<SphereCollider>().Radius = 0.05f;
        anchor.AddComponent<ClearJadgeNotifier>();
        return anchor;
    }

    private static SceneObject Area(Scene scene, string name, Vector3 position, string tag = "SuccessArea")
    {
        var area = scene.CreateObject(name);
        area.Tag = tag;
        area.Transform.Position = position;
        var box = area.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1, 1, 1);
        return area;
    }

    private static HeadlessHarness Start(Action<Scene> fill)
    {
        var game = GameHarness.Create(new CodeSceneSource().Add("Stage1", s => GameHarness.Stage(s, fill)), ["Stage1"]).StartGame("Stage1");
        game.Step();
        return game;
    }

    private static global::GamePhase Phase(HeadlessHarness game) => ((GamePhaseDomain)game.Engine.ProjectScope.Resolve<IGamePhase>()).Phase;

    private static void MoveTo(HeadlessHarness game, string name, Vector3 position)
    {
        game.ActiveScene.FindObject(name)!.Transform.Position = position;
        game.Step();
    }

    [Fact]
    public void TwoAnchorsEnteringTheirAreasClearOnce()
    {
        using var game = Start(scene =>
        {
            Anchor(scene, "a");
            Anchor(scene, "b");
            Area(scene, "areaA", new Vector3(-2, 0, 0));
            Area(scene, "areaB", new Vector3(2, 0, 0));
        });
        var signals = 0;
        using var subscription = game.ActiveScene.Scope.Resolve<IClearJadgeManager>().ObservableClear.Subscribe(_ => signals++);

        MoveTo(game, "a", new Vector3(-2, 0, 0));
        Assert.Equal(global::GamePhase.Title, Phase(game));
        MoveTo(game, "b", new Vector3(2, 0, 0));
        Assert.Equal(global::GamePhase.Clear, Phase(game));

        MoveTo(game, "b", Away);
        MoveTo(game, "b", new Vector3(2, 0, 0));
        Assert.Equal(1, signals);
    }

    [Fact]
    public void CountIsEntriesMinusExitsSoOverlappingAreasCountTwiceAndOnlyEqualityClears()
    {
        using var game = Start(scene =>
        {
            Anchor(scene, "a");
            Anchor(scene, "b");
            Area(scene, "overlap1", new Vector3(0, 0, 0));
            Area(scene, "overlap2", new Vector3(0.3f, 0, 0));
            Area(scene, "single", new Vector3(4, 0, 0));
        });

        // One anchor inside two overlapping areas and the other outside: count 2, which equals two notifiers.
        MoveTo(game, "a", new Vector3(0.15f, 0, 0));
        Assert.Equal(global::GamePhase.Clear, Phase(game));
    }

    [Fact]
    public void AnchorsStartingInsideTheirAreasAreCountedOnceTheNotifiersHaveRegistered()
    {
        // The notifiers register at their start, which runs before the first physics step of the loaded scene.
        using var game = Start(scene =>
        {
            Anchor(scene, "a").Transform.Position = new Vector3(-2, 0, 0);
            Anchor(scene, "b").Transform.Position = new Vector3(2, 0, 0);
            Area(scene, "areaA", new Vector3(-2, 0, 0));
            Area(scene, "areaB", new Vector3(2, 0, 0));
        });

        Assert.Equal(global::GamePhase.Clear, Phase(game));
    }

    [Fact]
    public void ACountAboveTheNumberOfAnchorsWaitsUntilItComesBackDown()
    {
        // A count can only pass the success number while notifiers are still registering; drive the manager directly.
        using var manager = new ClearJadgeManager();
        manager.Initialize();
        var signals = 0;
        using var subscription = manager.ObservableClear.Subscribe(_ => signals++);

        manager.EnteredArea();
        manager.EnteredArea();
        manager.EnteredArea();
        manager.AddClearCounterMax();
        manager.AddClearCounterMax();
        Assert.Equal(0, signals);

        manager.ExitedArea();
        Assert.Equal(1, signals);
    }

    [Fact]
    public void AnEnterAndLeaveLeavesTheCountAndOtherTagsAreIgnored()
    {
        using var game = Start(scene =>
        {
            Anchor(scene, "a");
            Area(scene, "area", new Vector3(2, 0, 0));
            Area(scene, "decoy", new Vector3(-2, 0, 0), tag: "Untagged");
        });

        MoveTo(game, "a", new Vector3(-2, 0, 0));
        MoveTo(game, "a", Away);
        Assert.Equal(global::GamePhase.Title, Phase(game));
        MoveTo(game, "a", new Vector3(2, 0, 0));
        Assert.Equal(global::GamePhase.Clear, Phase(game));
    }

    [Fact]
    public void ANotifierThatNeverBecomesActiveIsNotRequired()
    {
        using var game = Start(scene =>
        {
            Anchor(scene, "a");
            Anchor(scene, "dormant", active: false);
            Area(scene, "area", new Vector3(2, 0, 0));
        });

        MoveTo(game, "a", new Vector3(2, 0, 0));
        Assert.Equal(global::GamePhase.Clear, Phase(game));
    }

    [Theory]
    [InlineData("Player", global::GamePhase.Title, true)]
    [InlineData("Player", global::GamePhase.Miss, true)]
    [InlineData("Untagged", global::GamePhase.Title, false)]
    [InlineData("player", global::GamePhase.Title, false)]
    public void AClearZoneClearsWhenAColliderTaggedPlayerEntersInAnyPhase(string tag, global::GamePhase before, bool clears)
    {
        using var game = Start(scene =>
        {
            var zone = Area(scene, "zone", new Vector3(0, 0, 0), tag: "Untagged");
            zone.AddComponent<ClearZone>();
            var ball = scene.CreateObject("ball");
            ball.Tag = tag;
            ball.Transform.Position = new Vector3(0, 2, 0);
            ball.AddComponent<RigidBody>();
            ball.AddComponent<SphereCollider>().Radius = 0.2f;
        });
        game.Engine.ProjectScope.Resolve<IGamePhase>().ChangePhase(before);

        game.Step(60);

        Assert.Equal(clears ? global::GamePhase.Clear : before, Phase(game));
    }

    [Fact]
    public void AScenesWithoutNotifiersNeverClearsThroughTheJudgement()
    {
        using var game = Start(scene => Area(scene, "area", Vector3.Zero));
        game.Step(30);
        Assert.Equal(global::GamePhase.Title, Phase(game));
    }
}
