/*
 * Checks the screen markers of the six IK anchors: where they sit, when they show and hide, and
 * which colour their circles take. Most tests start the posing stage, enter play, step past the
 * moment when the anchors are put on their bones, and then read the marker through the anchor's
 * IKControlAnchor. Expected places come from projecting the anchor or bone plus the marker's own
 * offset. Colours are driven by dragging the right hand into a success area, or by areas that name
 * the limbs they accept.
 */
using System.Numerics;
using Orvo.ChaseUICreater;
using Orvo.ClearJadge;
using Orvo.Game.Tests.Control.Rig;
using Orvo.IKController;
using Orvo.Platform.Hosting;
using Orvo.Platform.Physics;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;
using Orvo.Platform.UI;

namespace Orvo.Game.Tests.Control.Markers;

[Collection("Statics")]
public sealed class AnchorMarkerTests
{
    /// <summary>
    /// The order is shared with s_bones: the two arrays are zipped, so entry i here must be the
    /// anchor of bone i there.
    /// </summary>
    private static readonly string[] s_anchors = ["RightHandAnchor", "LeftHandAnchor", "RightFootAnchor", "LeftFootAnchor", "PelvisAnchor", "HeadAnchor"];

    private static readonly Orvo.Platform.Animation.HumanBodyBones[] s_bones =
    [
        Orvo.Platform.Animation.HumanBodyBones.RightHand, Orvo.Platform.Animation.HumanBodyBones.LeftHand, Orvo.Platform.Animation.HumanBodyBones.RightFoot,
        Orvo.Platform.Animation.HumanBodyBones.LeftFoot, Orvo.Platform.Animation.HumanBodyBones.Hips, Orvo.Platform.Animation.HumanBodyBones.Head,
    ];

    private static SceneObject MarkerOf(HeadlessHarness game, string anchor) =>
        PosingStage.Find(game, anchor).GetComponent<IKControlAnchor>()!.Marker!;

    private static Color CircleColor(HeadlessHarness game, string anchor) => MarkerOf(game, anchor).GetComponent<Image>()!.Color;

    [Fact]
    public void EachMarkerSitsOnItsProjectedAnchorEveryFrameAtSixtyFramesPerSecond()
    {
        using var game = PosingStage.Start();
        game.Step();
        var markers = PosingStage.Find(game, "Markers").Transform;
        Assert.Equal(s_anchors.Length, markers.Children.Count);
        Assert.All(s_anchors, a => Assert.Same(markers, MarkerOf(game, a).Transform.Parent));
        PosingStage.Play(game);
        var hand = PosingStage.Find(game, "RightHandAnchor").Transform;

        for (var frame = 0; frame < 60; frame++)
        {
            // By frame 40 the anchors have been placed on their bones, so the drag is not undone
            // by that placement. The drag takes several frames inside one pass of the loop, and
            // the markers are compared after it.
            if (frame == 40)
            {
                var finger = PosingStage.ScreenOf(game, hand.Position);
                game.Press(finger);
                game.DragTo(finger, finger + new Vector2(-90f, 120f), 5);
            }
            else
            {
                game.Step();
            }

            foreach (var anchor in s_anchors)
            {
                // A marker may be centred off its anchor by its own offset (the head's ring goes round the face).
                var offset = MarkerOf(game, anchor).GetComponent<Orvo.ChaseUICreater.ChaseUI>()!.Offset;
                var expected = PosingStage.ScreenOf(game, PosingStage.Find(game, anchor).Transform.Position + offset);
                var rect = MarkerOf(game, anchor).GetComponent<RectTransform>()!.Rect;
                Assert.True(Vector2.Distance(expected, rect.Center) < 0.01f, $"frame {frame}, {anchor}: marker at {rect.Center}, anchor on screen at {expected}");
            }
        }
    }

    [Fact]
    public void MarkersShowOnlyOnceTheirAnchorsAreOnTheBonesAndNeverAtTheTPose()
    {
        using var game = PosingStage.Start();
        game.Step();
        var animator = PosingStage.Find(game, "Character").GetComponent<Orvo.Platform.Animation.Animator>()!;
        PosingStage.Play(game);

        // Counts frames from play. The anchors are placed after 0.3 s, which is 18 frames at 60
        // per second, hence the range of 17 to 19 below, and the limit of 40 turns an endless wait
        // into a failure.
        var frames = 0;
        while (!PosingStage.Find(game, "RightHandAnchor").GetComponent<IKControlAnchor>()!.IsMarkerShown)
        {
            // The loop watches only the right hand, so this catches any other marker that shows
            // earlier. The check after the loop then demands that all six are shown on that same
            // frame.
            Assert.All(s_anchors, a => Assert.False(PosingStage.Find(game, a).GetComponent<IKControlAnchor>()!.IsMarkerShown, $"{a} shows before its anchor is placed"));
            game.Step();
            Assert.True(++frames < 40, "the markers never showed");
        }

        // The frame they show, each marker sits on its bone as drawn (the head's ring is centred on the face, above it).
        Assert.InRange(frames, 17, 19);
        foreach (var (anchor, bone) in s_anchors.Zip(s_bones))
        {
            Assert.True(PosingStage.Find(game, anchor).GetComponent<IKControlAnchor>()!.IsMarkerShown);
            var offset = MarkerOf(game, anchor).GetComponent<Orvo.ChaseUICreater.ChaseUI>()!.Offset;
            // Measured from the bone and not from the anchor, since a marker that follows a
            // misplaced anchor would otherwise pass.
            var expected = PosingStage.ScreenOf(game, animator.GetBoneTransform(bone)!.Position + offset);
            Assert.True(Vector2.Distance(expected, MarkerOf(game, anchor).GetComponent<RectTransform>()!.Rect.Center) < 1f, $"{anchor} shows away from its bone");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MarkersHideWhenTheBodyGoesLimpOrTheStageIsMissed(bool limp)
    {
        using var game = PosingStage.Start();
        game.Step();
        PosingStage.Play(game);
        game.Step(30);
        // Without this, markers that had not appeared yet would pass as hidden. The 30 frames go
        // well past the 18 that placement needs.
        Assert.All(s_anchors, a => Assert.True(PosingStage.Find(game, a).GetComponent<IKControlAnchor>()!.IsMarkerShown));

        if (limp)
        {
            PosingStage.Find(game, "Character").GetComponent<Orvo.Players.PlayerAnimator>()!.RagdollDead();
        }
        else
        {
            // The second way to hide the markers: only the phase changes, and the body is not made
            // limp.
            game.Engine.ProjectScope.Resolve<IGamePhase>().ChangePhase(global::GamePhase.Miss);
        }

        game.Step();
        Assert.All(s_anchors, a => Assert.False(PosingStage.Find(game, a).GetComponent<IKControlAnchor>()!.IsMarkerShown, $"{a} still shows"));
    }

    [Fact]
    public void TheCircleIsInvisibleBeforePlayTakesTheExitColourOnPlayAndTheEnterColourInsideASuccessArea()
    {
        var area = new Vector3(-0.9f, 1.9f, 0f);
        using var game = PosingStage.Start(fill: scene => BoxArea(scene, area));
        game.Step(3);
        var circle = MarkerOf(game, "RightHandAnchor").GetComponent<ControlCircleUI>()!;
        Assert.Equal(0f, CircleColor(game, "RightHandAnchor").A);

        PosingStage.Play(game);
        game.Step();
        Assert.All(s_anchors, a => Assert.Equal(circle.exitColor, CircleColor(game, a)));

        // With the frame before, 41 frames have passed since play. The anchors move to their bones
        // on the 18th and the solver reaches full weight on the 37th, so a drag begun now starts
        // from the hand's settled place and is not overwritten.
        game.Step(40);
        var hand = PosingStage.Find(game, "RightHandAnchor").Transform;
        var finger = PosingStage.ScreenOf(game, hand.Position);
        game.Press(finger);
        game.DragTo(finger, PosingStage.ScreenOf(game, area), 6);
        game.Step(2);
        Assert.Equal(circle.enterColor, CircleColor(game, "RightHandAnchor"));
        Assert.Equal(circle.exitColor, CircleColor(game, "LeftHandAnchor"));

        game.DragTo(PosingStage.ScreenOf(game, area), finger, 6);
        game.Step(2);
        Assert.Equal(circle.exitColor, CircleColor(game, "RightHandAnchor"));
        // Visiting the area with one hand recoloured its circle but must not have ended the stage.
        Assert.Equal(global::GamePhase.Play, ((GamePhaseDomain)game.Engine.ProjectScope.Resolve<IGamePhase>()).Phase);
    }

    [Fact]
    public void AnAnchorWithoutANotifierSetHandsItsCircleToNobody()
    {
        var area = new Vector3(-0.9f, 1.9f, 0f);
        using var game = PosingStage.Start(fill: scene => BoxArea(scene, area));

        // The anchor's object still carries a notifier, which keeps judging; only the hand-over is left out.
        PosingStage.Find(game, "RightHandAnchor").GetComponent<IKControlAnchor>()!.jadgeNotifier = null;
        game.Step(3);
        PosingStage.Play(game);
        game.Step(41);
        var circle = MarkerOf(game, "RightHandAnchor").GetComponent<ControlCircleUI>()!;
        var hand = PosingStage.Find(game, "RightHandAnchor").Transform;
        var finger = PosingStage.ScreenOf(game, hand.Position);
        game.Press(finger);
        game.DragTo(finger, PosingStage.ScreenOf(game, area), 6);
        game.Step(2);

        // Proves that the hand did reach the area. The exit colour checked next would otherwise
        // also be right for a hand that never arrived.
        Assert.True(Vector3.Distance(area, hand.Position) < 0.15f, $"the hand is at {hand.Position}");
        Assert.Equal(circle.exitColor, CircleColor(game, "RightHandAnchor"));
    }

    [Fact]
    public void TheShippedTemplatesLoadIntoAPosableCharacterAndMarker()
    {
        using var game = PosingStage.Start();
        game.Step();
        var character = PosingStage.Find(game, "Character");
        var animator = character.GetComponent<Orvo.Platform.Animation.Animator>()!;

        Assert.True(animator.IsHuman);
        Assert.Equal("CharacterIdleClip", animator.Layers[0].CurrentClip!.Name);
        Assert.True(character.GetComponentsInChildren<ShapeRenderer>().Count >= 19);
        Assert.All(s_anchors, a =>
        {
            var anchor = PosingStage.Find(game, a);
            Assert.Equal(6, anchor.Layer);
            Assert.True(anchor.GetComponent<Collider>()!.IsTrigger);
            Assert.NotNull(MarkerOf(game, a).GetComponent<ChaseUI>()!.Target);
        });
        // Counts enabled notifiers only, so a template may carry more of them as long as exactly
        // two are switched on.
        Assert.Equal(2, character.GetComponentsInChildren<Orvo.ClearJadge.ClearJadgeNotifier>().Count(n => n.Enabled));
    }

    /// <summary>
    /// Three cases: an area that names both hands takes the hands' colour, one that names a hand
    /// and a foot keeps the default because the kinds differ, and one that names nobody keeps it
    /// too. The right hand stays tinted although the mixed area also names it, and the right foot
    /// stays white.
    /// </summary>
    [Fact]
    public void AnAreaNamingOneKindOfLimbSharesItsColourWithTheMarkersOfThoseAnchorsOnly()
    {
        // Read from a fresh component, so the test keeps working if the default colour changes.
        var defaultGlow = new ZoneRenderer().Color;
        using var game = PosingStage.Start(fill: scene =>
        {
            NamingArea(scene, "HandsOnly", new Vector3(-1.2f, 2.4f, 0), "RightHandAnchor", "LeftHandAnchor");
            NamingArea(scene, "HandAndFoot", new Vector3(1.2f, 2.4f, 0), "RightHandAnchor", "RightFootAnchor");
            NamingArea(scene, "Anyone", new Vector3(0, 3f, 0));
        });
        PosingStage.Play(game);
        game.Step(40);

        // Only the hue comes from the limb; the area's glow keeps its default alpha.
        Assert.Equal(LimbTint.Hands.WithAlpha(defaultGlow.A), Glow(game, "HandsOnly"));
        Assert.Equal(defaultGlow, Glow(game, "HandAndFoot"));
        Assert.Equal(defaultGlow, Glow(game, "Anyone"));
        // Alpha is set to 1 before comparing, so this checks the colour alone and does not depend
        // on how transparent the circle is at that moment.
        Assert.All(["RightHandAnchor", "LeftHandAnchor"], a => Assert.Equal(LimbTint.Hands, CircleColor(game, a) with { A = 1f }));
        Assert.All(["RightFootAnchor", "LeftFootAnchor", "PelvisAnchor", "HeadAnchor"], a => Assert.Equal(Color.White, CircleColor(game, a) with { A = 1f }));
    }

    private static void BoxArea(Scene scene, Vector3 at)
    {
        var box = scene.CreateObject("SuccessArea");
        box.Tag = "SuccessArea";
        box.Transform.Position = at;
        var trigger = box.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Half extents are 0.15 in x and y and 0.3 in z. A drag keeps the anchor's own depth, so
        // the greater depth lets a hand that is not exactly at z = 0 still enter the box.
        trigger.Size = new Vector3(0.3f, 0.3f, 0.6f);
    }

    private static void NamingArea(Scene scene, string name, Vector3 at, params string[] anchors)
    {
        var area = scene.CreateObject(name);
        area.Tag = "SuccessArea";
        area.Transform.Position = at;
        var collider = area.AddComponent<SphereCollider>();
        collider.IsTrigger = true;
        collider.Radius = 0.2f;
        area.AddComponent<ZoneRenderer>().Radius = 0.2f;
        // Without names the component is left out altogether, which is how the test makes an area
        // that is open to every limb.
        if (anchors.Length > 0)
        {
            area.AddComponent<AcceptedAnchors>().anchors = [.. anchors];
        }
    }

    private static Color Glow(HeadlessHarness game, string area) => PosingStage.Find(game, area).GetComponent<ZoneRenderer>()!.Color;
}
