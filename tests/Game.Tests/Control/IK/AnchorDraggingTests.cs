/*
 * Plays finger input into a posing scene that runs without a display and checks which object the
 * IK controller takes and where a drag puts it. Every test builds its scene through
 * PosingStage.Start, steps it, turns a world point into a screen point and presses there. The
 * verdict then comes from the controller's TappingAnchor, the anchor's position, the recorded
 * haptic requests or the clear signal.
 */
using System.Numerics;
using Orvo.ClearJadge;
using Orvo.Game.Tests.Control.Rig;
using Orvo.Platform.Haptics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Physics;
using R3;
using IKControllerComponent = Orvo.IKController.IKController;

namespace Orvo.Game.Tests.Control.IK;

[Collection("Statics")]
public sealed class AnchorDraggingTests
{
    private static IKControllerComponent Controller(HeadlessHarness game) => PosingStage.Find(game, "IKController").GetComponent<IKControllerComponent>()!;

    /// <summary>
    /// Counts the recorded requests that equal this one by value. The tests do not empty the list
    /// between presses, so expecting 1 again after a second press proves that this press added
    /// none.
    /// </summary>
    private static int Impacts(HeadlessHarness game) => ((NoHapticsPlugin)game.Engine.Haptics).Requests.Count(r => r == new HapticsRequest("impact", 1));

    // Where the camera ray through the finger meets the plane z = depth.
    private static Vector3 OnPlane(HeadlessHarness game, Vector2 finger, float depth)
    {
        var ray = PosingStage.Camera(game).ScreenPointToRay(new Vector3(finger, 0f));
        // Solves Origin.Z + t * Direction.Z = depth for t: with an origin at z = -6, a direction
        // of z = 1 and a depth of 0, t is 6. A ray parallel to the plane has no such point.
        return ray.GetPoint((depth - ray.Origin.Z) / ray.Direction.Z);
    }

    [Fact]
    public void ATapTakesTheAnchorADragMovesItInItsOwnDepthPlaneAndReleaseLeavesIt()
    {
        using var game = PosingStage.Start();
        game.Step();
        var anchor = PosingStage.Find(game, "RightHandAnchor").Transform;
        var start = anchor.Position;
        var finger = PosingStage.ScreenOf(game, start);

        game.Press(finger);
        Assert.Same(anchor.Owner, Controller(game).TappingAnchor);
        Assert.Equal(1, Impacts(game));

        var to = finger + new Vector2(-120f, 150f);
        // Six equal moves of (-20, 25) pixels, each checked after its own frame, so an anchor that
        // trails the finger fails even if it ends in the right place.
        for (var i = 1; i <= 6; i++)
        {
            var at = Vector2.Lerp(finger, to, i / 6f);
            game.Pointer.MoveTo(at);
            game.Step();
            // Uses the depth from before the press, not the anchor's current one, so a slow drift
            // in depth cannot hide.
            var expected = OnPlane(game, at, start.Z);
            Assert.True(Vector3.Distance(expected, anchor.Position) < 1e-4f, $"frame {i}: {anchor.Position} expected {expected}");
            Assert.Equal(start.Z, anchor.Position.Z, 1e-5f);
        }

        var dropped = anchor.Position;
        // Without this, an anchor that had hardly moved would also pass the checks that it stays
        // where it was dropped.
        Assert.True(Vector3.Distance(start, dropped) > 0.3f);
        game.Release();
        game.Step(3);
        Assert.Null(Controller(game).TappingAnchor);
        Assert.Equal(dropped, anchor.Position);

        // A new press that hits nothing leaves the dropped anchor alone and asks for no haptic.
        game.Press(new Vector2(20f, 940f));
        game.DragTo(new Vector2(20f, 940f), new Vector2(300f, 500f), 4);
        game.Release();
        Assert.Equal(dropped, anchor.Position);
        Assert.Equal(1, Impacts(game));
    }

    /// <summary>
    /// An anchor on layer 6 is taken even through a collider of another layer, and an object on
    /// layer 0 is not taken with or without the blocker.
    /// </summary>
    [Theory]
    [InlineData(0, false, "nothing on layer 6 under the finger")]
    [InlineData(0, true, "only a blocker of layer 0 under the finger")]
    [InlineData(6, true, "the anchor behind a blocker of layer 0")]
    public void OnlyTheAnchorsLayerIsPicked(int anchorLayer, bool blocker, string situation)
    {
        var anchorAt = new Vector3(0.3f, 1.2f, 0f);
        using var game = PosingStage.Start(characterTemplate: null, fill: scene =>
        {
            var anchor = scene.CreateObject("Anchor");
            anchor.Layer = anchorLayer;
            anchor.Transform.Position = anchorAt;
            anchor.AddComponent<SphereCollider>().Radius = 0.1f;
            if (blocker)
            {
                var wall = scene.CreateObject("Blocker");
                // Same x and y as the anchor but 1.5 away in z, and 1 by 1 in size, so the
                // finger's ray passes through the wall before it reaches the anchor.
                wall.Transform.Position = new Vector3(0.3f, 1.2f, -1.5f);
                wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.1f);
            }
        });
        game.Step();
        var anchorObject = PosingStage.Find(game, "Anchor");
        var finger = PosingStage.ScreenOf(game, anchorAt);

        game.Press(finger);
        game.DragTo(finger, finger + new Vector2(60f, 60f), 3);

        var taken = anchorLayer == 6;
        Assert.True(taken == (Controller(game).TappingAnchor == anchorObject), situation);
        Assert.Equal(taken ? 1 : 0, Impacts(game));
        Assert.Equal(taken, Vector3.Distance(anchorAt, anchorObject.Transform.Position) > 0.05f);
    }

    /// <summary>
    /// The collider and layer 6 are on the child, the rigid body on its parent. The press hits the
    /// child, yet the controller has to take the object that owns the body.
    /// </summary>
    [Fact]
    public void AColliderOfARigidBodyDragsTheBodysObject()
    {
        using var game = PosingStage.Start(characterTemplate: null, fill: scene =>
        {
            var body = scene.CreateObject("Body");
            body.Transform.Position = new Vector3(0f, 1f, 0f);
            body.AddComponent<RigidBody>().IsKinematic = true;
            var part = scene.CreateObject("Part", body.Transform);
            part.Layer = 6;
            part.AddComponent<SphereCollider>().Radius = 0.15f;
        });
        game.Step();

        game.Press(PosingStage.ScreenOf(game, new Vector3(0f, 1f, 0f)));

        Assert.Same(PosingStage.Find(game, "Body"), Controller(game).TappingAnchor);
    }

    [Fact]
    public void ATapOnTheGripTakesItsAnchorAndOnlyTheAnchorsSmallSphereIsJudged()
    {
        // Above each resting hand an area whose surface lies 8 cm away: inside the grip's reach, outside the judged sphere.
        using var game = PosingStage.Start(fill: scene =>
        {
            foreach (var x in (float[])[-0.71f, 0.71f])
            {
                var area = scene.CreateObject("NearArea");
                area.Tag = "SuccessArea";
                area.Transform.Position = new Vector3(x, 5f, 0f);
                var trigger = area.AddComponent<SphereCollider>();
                trigger.IsTrigger = true;
                trigger.Radius = 0.2f;
            }
        });
        var cleared = false;
        using var subscription = game.ActiveScene.Scope.Resolve<IClearJadgeManager>().ObservableClear.Subscribe(_ => cleared = true);
        game.Step(3);
        // The areas wait at y = 5 until the subscription exists. Lowered to y = 1.7 with radius
        // 0.2, their undersides are at 1.5, which is 0.08 above a hand resting at y = 1.42.
        foreach (var area in game.ActiveScene.AllObjects().Where(o => o.Name == "NearArea"))
        {
            area.Transform.Position = area.Transform.Position with { Y = 1.7f };
        }

        game.Step(5);
        Assert.False(cleared, "the hands' grips, not the hands, touched the areas and cleared the stage");

        // 9 cm beside the anchor's pivot, on its grip.
        var anchor = PosingStage.Find(game, "RightHandAnchor");
        game.Press(PosingStage.ScreenOf(game, anchor.Transform.Position + new Vector3(0f, -0.09f, 0f)));
        Assert.Same(anchor, Controller(game).TappingAnchor);
        game.Release();
    }
}
