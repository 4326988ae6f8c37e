/*
 * Checks when a stage counts as cleared: by anchors filling success areas, or by an accepted part
 * falling into a ClearZone. Tests build a small scene with Anchor and Area, start it with Start or
 * StartPlaying, then teleport anchors with MoveTo, which steps once so that physics reports the
 * enter or exit. The outcome is read back as the current game phase. Anchors begin far below the
 * areas, so contacts arise only from a test's own moves, and entries count only if made after the
 * phase has become Play.
 */
using System.Numerics;
using Orvo.ClearJadge;
using Orvo.Game.Tests.Support;
using Orvo.Platform.Hosting;
using Orvo.Platform.Physics;
using Orvo.Platform.Scenes;
using Orvo.Timer;
using R3;

namespace Orvo.Game.Tests.Flow;

[Collection("Statics")]
public sealed class ClearJudgementTests
{
    /// <summary>
    /// Ten units down is outside the areas used here, the lowest of which reaches y = -2.5, so an
    /// anchor parked here touches nothing.
    /// </summary>
    private static readonly Vector3 s_away = new(0, -10, 0);

    /// <summary>
    /// Passing active as false creates the object inactive before its notifier is added, so the
    /// notifier does not wake up with the scene.
    /// </summary>
    private static SceneObject Anchor(Scene scene, string name, bool active = true)
    {
        var anchor = scene.CreateObject(name, active: active);
        anchor.Layer = 6;
        anchor.Transform.Position = s_away;
        anchor.AddComponent<SphereCollider>().Radius = 0.05f;
        anchor.AddComponent<ClearJadgeNotifier>();
        return anchor;
    }

    /// <summary>
    /// The box is one unit wide, reaching 0.5 from its position on each side. With no accepted
    /// names the AcceptedAnchors component is left off, and the area takes any anchor.
    /// </summary>
    private static SceneObject Area(Scene scene, string name, Vector3 position, string tag = "SuccessArea", params string[] accepts)
    {
        var area = scene.CreateObject(name);
        area.Tag = tag;
        area.Transform.Position = position;
        var box = area.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1, 1, 1);
        if (accepts.Length > 0)
        {
            area.AddComponent<AcceptedAnchors>().anchors = [.. accepts];
        }

        return area;
    }

    /// <summary>
    /// The timer must be handed to the stage installer while the scene is still being filled. The
    /// default of 100 seconds outlasts the steps these tests run, so time-up interferes only where
    /// a test passes a short limit. The game is returned in Title after one step.
    /// </summary>
    private static HeadlessHarness Start(Action<Scene> fill, float playTime = 100f)
    {
        var game = GameHarness.Create(new CodeSceneSource().Add("Stage1", s => GameHarness.Stage(s, scene =>
        {
            var timer = scene.CreateObject("PlayingTimer");
            timer.AddComponent<PlayingTimer>().SetTimeLimit(playTime);
            scene.FindObject("InGameInstaller")!.GetComponent<InGameInstaller>()!.playingTimerObject = timer;
            fill(scene);
        })), ["Stage1"]).StartGame("Stage1");
        game.Step();
        return game;
    }

    private static HeadlessHarness StartPlaying(Action<Scene> fill, float playTime = 100f)
    {
        var game = Start(fill, playTime);
        ChangePhase(game, global::GamePhase.Play);
        return game;
    }

    private static void ChangePhase(HeadlessHarness game, global::GamePhase phase) =>
        game.Engine.ProjectScope.Resolve<IGamePhase>().ChangePhase(phase);

    private static global::GamePhase Phase(HeadlessHarness game) => game.Engine.ProjectScope.Resolve<IGamePhase>().Phase;

    /// <summary>
    /// The step is part of the move: setting the position alone gives physics no chance to notice
    /// the contact, so a phase check straight afterwards would see the old state.
    /// </summary>
    private static void MoveTo(HeadlessHarness game, string name, Vector3 position)
    {
        game.ActiveScene.FindObject(name)!.Transform.Position = position;
        game.Step();
    }

    [Fact]
    public void TwoAnchorsEnteringTheirAreasClearOnce()
    {
        using var game = StartPlaying(scene =>
        {
            Anchor(scene, "a");
            Anchor(scene, "b");
            Area(scene, "areaA", new Vector3(-2, 0, 0));
            Area(scene, "areaB", new Vector3(2, 0, 0));
        });
        var signals = 0;
        // Subscribing before the first move means that no clear signal can be missed.
        using var subscription = game.ActiveScene.Scope.Resolve<IClearJadgeManager>().ObservableClear.Subscribe(_ => signals++);

        MoveTo(game, "a", new Vector3(-2, 0, 0));
        Assert.Equal(global::GamePhase.Play, Phase(game));
        MoveTo(game, "b", new Vector3(2, 0, 0));
        Assert.Equal(global::GamePhase.Clear, Phase(game));

        // Leaving and re-entering after the clear completes the same pose a second time, and the
        // count must still be 1.
        MoveTo(game, "b", s_away);
        MoveTo(game, "b", new Vector3(2, 0, 0));
        Assert.Equal(1, signals);
    }

    // Areas "o1" and "o2" overlap around x = 0.15; "single" stands alone at x = 4 and "far" at x = -4.
    [Theory]
    [InlineData(0.15f, -10f, false)] // one anchor in two overlapping areas, the other outside
    [InlineData(0.15f, 0.15f, true)] // both in the overlap: each holds one of the two areas
    [InlineData(0.15f, -0.3f, true)] // the second anchor only in o1, the first takes o2
    [InlineData(4f, 4f, false)] // two anchors in the one area
    [InlineData(0.15f, 4f, true)]
    public void EachAnchorCountsOnceAndEachAreaHoldsOneAnchor(float ax, float bx, bool clears)
    {
        // The box o1 spans x from -0.5 to 0.5 and o2 from -0.2 to 0.8, so they share -0.2 to 0.5.
        // An anchor at 0.15 touches both, while one at -0.3 with radius 0.05 reaches -0.25 and
        // touches o1 alone. In that row a first-come assignment giving o1 to "a" would leave "b"
        // without an area, so the matching has to move "a" to o2.
        using var game = StartPlaying(scene =>
        {
            Anchor(scene, "a");
            Anchor(scene, "b");
            Area(scene, "o1", new Vector3(0, 0, 0));
            Area(scene, "o2", new Vector3(0.3f, 0, 0));
            Area(scene, "single", new Vector3(4, 0, 0));
        });

        MoveTo(game, "a", new Vector3(ax, 0, 0));
        MoveTo(game, "b", new Vector3(bx, 0, 0));
        game.Step(2);

        Assert.Equal(clears ? global::GamePhase.Clear : global::GamePhase.Play, Phase(game));
    }

    [Fact]
    public void AnAreaThatNamesItsAnchorsIgnoresTheOthers()
    {
        using var game = StartPlaying(scene =>
        {
            Anchor(scene, "hand");
            Anchor(scene, "foot");
            Area(scene, "high", new Vector3(0, 2, 0), accepts: "hand");
            Area(scene, "low", new Vector3(0, -2, 0), accepts: "foot");
        });

        // Both areas are now occupied, but by the wrong anchors, so counting contacts without
        // checking names would clear here.
        MoveTo(game, "hand", new Vector3(0, -2, 0));
        MoveTo(game, "foot", new Vector3(0, 2, 0));
        game.Step(2);
        Assert.Equal(global::GamePhase.Play, Phase(game));

        MoveTo(game, "hand", new Vector3(0, 2, 0));
        MoveTo(game, "foot", new Vector3(0, -2, 0));
        Assert.Equal(global::GamePhase.Clear, Phase(game));
    }

    [Fact]
    public void APoseHeldBeforePlayDoesNotClearUntilItIsMadeDuringPlay()
    {
        using var game = Start(scene =>
        {
            Anchor(scene, "a");
            Area(scene, "area", new Vector3(2, 0, 0));
        });

        // The anchor enters during Title and stays put, so no new enter event arrives once play
        // begins. It must leave and come back before the pose counts.
        MoveTo(game, "a", new Vector3(2, 0, 0));
        game.Step(5);
        Assert.Equal(global::GamePhase.Title, Phase(game));

        ChangePhase(game, global::GamePhase.Play);
        game.Step(5);
        Assert.Equal(global::GamePhase.Play, Phase(game));

        MoveTo(game, "a", s_away);
        MoveTo(game, "a", new Vector3(2, 0, 0));
        Assert.Equal(global::GamePhase.Clear, Phase(game));
    }

    [Fact]
    public void APoseCompletedAfterTimeUpDoesNotClear()
    {
        using var game = StartPlaying(
            scene =>
            {
                Anchor(scene, "a");
                Area(scene, "area", new Vector3(2, 0, 0));
            },
            playTime: 0.5f);

        // Forty steps pass the half-second limit, which is 30 steps. Time-up closes the judgement
        // but leaves the phase at Play, so the final check shows that the late pose was ignored.
        game.Step(40);
        Assert.False(game.ActiveScene.Scope.Resolve<IClearJadgeManager>().IsJudging);

        MoveTo(game, "a", new Vector3(2, 0, 0));
        game.Step(5);
        Assert.Equal(global::GamePhase.Play, Phase(game));
    }

    [Fact]
    public void AnEnterAndLeaveLeavesTheCountAndOtherTagsAreIgnored()
    {
        using var game = StartPlaying(scene =>
        {
            Anchor(scene, "a");
            Area(scene, "area", new Vector3(2, 0, 0));
            Area(scene, "decoy", new Vector3(-2, 0, 0), tag: "Untagged");
        });

        // The decoy has the same shape and trigger as a real area and differs in its tag, so
        // passing through it tests the tag filter before the real area clears.
        MoveTo(game, "a", new Vector3(-2, 0, 0));
        MoveTo(game, "a", s_away);
        Assert.Equal(global::GamePhase.Play, Phase(game));
        MoveTo(game, "a", new Vector3(2, 0, 0));
        Assert.Equal(global::GamePhase.Clear, Phase(game));
    }

    [Fact]
    public void ANotifierThatNeverBecomesActiveIsNotRequired()
    {
        using var game = StartPlaying(scene =>
        {
            Anchor(scene, "a");
            // If the dormant notifier were counted, two anchors would be needed for a single area,
            // and that can never clear, as the "two anchors in the one area" case above shows.
            Anchor(scene, "dormant", active: false);
            Area(scene, "area", new Vector3(2, 0, 0));
        });

        MoveTo(game, "a", new Vector3(2, 0, 0));
        Assert.Equal(global::GamePhase.Clear, Phase(game));
    }

    [Theory]
    [InlineData("Player", "Hand", global::GamePhase.Play, true)]
    [InlineData("Player", "Hand", global::GamePhase.Title, false)]
    [InlineData("Player", "Hand", global::GamePhase.Miss, false)]
    [InlineData("Player", "Foot", global::GamePhase.Play, false)]
    [InlineData("Untagged", "Hand", global::GamePhase.Play, false)]
    [InlineData("player", "Hand", global::GamePhase.Play, false)]
    public void AClearZoneClearsOnlyDuringPlayForThePartsItAccepts(string tag, string part, global::GamePhase before, bool clears)
    {
        using var game = Start(scene =>
        {
            // The zone is left untagged and the ball carries no notifier, so a clear here can come
            // only from ClearZone and not from the anchor matching.
            var zone = Area(scene, "zone", new Vector3(0, 0, 0), tag: "Untagged", accepts: "Hand");
            zone.AddComponent<ClearZone>();
            var ball = scene.CreateObject(part);
            ball.Tag = tag;
            // The ball's underside starts at y = 1.8 and the zone's top is at 0.5, so contact
            // happens during the fall, after the phase has been set. The part is matched by object
            // name and the tag is case-sensitive, as the "player" row shows.
            ball.Transform.Position = new Vector3(0, 2, 0);
            ball.AddComponent<RigidBody>();
            ball.AddComponent<SphereCollider>().Radius = 0.2f;
        });
        ChangePhase(game, before);

        game.Step(60);

        Assert.Equal(clears ? global::GamePhase.Clear : before, Phase(game));
    }

    [Fact]
    public void AScenesWithoutNotifiersNeverClearsThroughTheJudgement()
    {
        // With no anchors present, "all anchors placed" would hold trivially; this guards against
        // treating zero required anchors as a finished pose.
        using var game = StartPlaying(scene => Area(scene, "area", Vector3.Zero));
        game.Step(30);
        Assert.Equal(global::GamePhase.Play, Phase(game));
    }
}
