/*
 * Checks the picture that follows the finger: hidden at first, shown at a fixed depth in front of
 * the camera while pressed, hidden again on release. Start builds a scene with a hand object, a
 * sprite below it and the InputPointer that drives both, and hands the last two back.
 * AssertOnFinger then compares the pointer with the camera's own projection of the finger.
 */
using System.Numerics;
using Orvo.EasyInputPointer;
using Orvo.Game.Tests.Control.Rig;
using Orvo.IKController;
using Orvo.Platform.Hosting;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;
using StageCamera = Orvo.Platform.Rendering.Camera;

namespace Orvo.Game.Tests.Control.IK;

[Collection("Statics")]
public sealed class InputPointerTests
{
    private const float Scale = 0.5f;

    /// <summary>
    /// The objects are made inside the scene callback, and a lambda cannot capture out parameters,
    /// so they go through locals first. The optional callback adds further objects to the same
    /// scene.
    /// </summary>
    private static HeadlessHarness Start(out InputPointer pointer, out SpriteRenderer picture, Action<Scene>? more = null)
    {
        InputPointer? made = null;
        SpriteRenderer? sprite = null;
        var game = PosingStage.Start(characterTemplate: null, fill: scene =>
        {
            var hand = scene.CreateObject("Hand");
            sprite = scene.CreateObject("Picture", hand.Transform).AddComponent<SpriteRenderer>();
            made = hand.AddComponent<InputPointer>();
            made.Configure(hand.Transform, sprite, Scale);
            more?.Invoke(scene);
        });
        pointer = made!;
        picture = sprite!;
        return game;
    }

    private static void AssertOnFinger(StageCamera camera, InputPointer pointer, Vector2 finger)
    {
        var expected = camera.ScreenToWorldPoint(new Vector3(finger, 10f));
        Assert.True(Vector3.Distance(expected, pointer.Transform.Position) < 1e-4f, $"pointer at {pointer.Transform.Position}, finger's point at {expected}");
        Assert.True(Vector3.Distance(camera.Transform.Forward, pointer.Transform.Forward) < 1e-4f, "the pointer faces along the camera's view");
    }

    [Fact]
    public void ThePictureIsHiddenUntilTheFingerIsDownFollowsItAtDepthTenAndHidesOnTheReleaseFrame()
    {
        using var game = Start(out var pointer, out var picture);
        game.Step();
        var camera = PosingStage.Camera(game);

        Assert.False(picture.Enabled);
        Assert.Equal(new Vector3(Scale, Scale, 1f), picture.Transform.LocalScale);
        // The offset grows with the scale: at 0.5 it is (0.655, -1.115), while z stays 1.
        Assert.Equal(new Vector3(Scale * 1.31f, Scale * -2.23f, 1f), picture.Transform.LocalPosition);

        game.Press(new Vector2(100, 200));
        Assert.True(picture.Enabled);
        AssertOnFinger(camera, pointer, new Vector2(100, 200));

        game.DragTo(new Vector2(100, 200), new Vector2(400, 700), 3);
        Assert.True(picture.Enabled);
        AssertOnFinger(camera, pointer, new Vector2(400, 700));

        // Hiding must not move the pointer, so its place during the hold is compared again after
        // the release and three more frames.
        var held = pointer.Transform.Position;
        game.Release();
        Assert.False(picture.Enabled);
        game.Step(3);
        Assert.False(picture.Enabled);
        Assert.Equal(held, pointer.Transform.Position);
    }

    [Fact]
    public void ACameraRegisteredAfterThePointerStartedIsFetchedWhileTheFingerIsDown()
    {
        using var game = Start(out var pointer, out var picture, scene =>
        {
            var late = scene.CreateObject("Late Camera", active: false);
            late.Transform.Position = new Vector3(3, 2, -6);
            late.AddComponent<StageCamera>();
            late.AddComponent<IKControllerCamera>();
        });
        // The order matters: the pointer starts while the main camera is the registered one, that
        // camera is destroyed, and only then does the late one become active. A pointer that kept
        // its first camera could not land on the point expected from the late camera.
        game.Step();
        var late = game.ActiveScene.FindObject("Late Camera")!;
        var first = PosingStage.Camera(game);
        PosingStage.Find(game, "Main Camera").Destroy();
        game.Step();

        late.SetActive(true);
        game.Press(new Vector2(250, 300));

        Assert.NotSame(first, late.GetComponent<StageCamera>());
        Assert.True(picture.Enabled);
        AssertOnFinger(late.GetComponent<StageCamera>()!, pointer, new Vector2(250, 300));
    }
}
