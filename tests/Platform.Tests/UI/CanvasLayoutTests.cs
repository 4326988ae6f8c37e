/*
 * Checks the scale factor of a Canvas and the pixel rectangles of the RectTransforms under it.
 * Start builds a scene with one canvas of 1080x1920 reference units and steps once, so rectangles
 * can be read as soon as it returns; a test that then changes something steps again first. The
 * expected numbers rest on a 540x960 starting screen, where one unit is half a pixel. Y grows from
 * anchor 0 towards anchor 1, and X and Y of a rectangle are its lowest corner.
 */
using System.Numerics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;
using Orvo.Platform.UI;

namespace Orvo.Platform.Tests.UI;

public sealed class CanvasLayoutTests
{
    /// <summary>
    /// Match 0 takes the width ratio, 1 the height ratio, and values between blend them
    /// geometrically. For 540x960 against 1080x1080 the ratios are 0.5 and 0.888889, and match 0.5
    /// gives the square root of their product, 0.666667, not the average 0.694444. A zero reference
    /// size gives 1.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1080, 1920, 0f, 0.5f)]
    [InlineData(1080, 1920, 1080, 1920, 0.3f, 1f)]
    [InlineData(540, 960, 1080, 1080, 0f, 0.5f)]
    [InlineData(540, 960, 1080, 1080, 1f, 0.888889f)]
    [InlineData(540, 960, 1080, 1080, 0.5f, 0.666667f)]
    [InlineData(540, 960, 0, 0, 0.5f, 1f)]
    public void ScaleFactorFollowsTheScreenFromTheReferenceResolution(int w, int h, float refW, float refH, float match, float expected) =>
        Assert.Equal(expected, Canvas.ComputeScaleFactor(w, h, refW, refH, match), 5);

    [Fact]
    public void ElementsAreLaidOutInScreenPixelsFromAnchorsPivotAndScaledUnits()
    {
        RectTransform? corner = null;
        RectTransform? panel = null;
        RectTransform? inner = null;
        using var game = Start(canvas =>
        {
            var scene = canvas.Owner.Scene;
            corner = scene.CreateObject("corner", canvas).AddComponent<RectTransform>()
                .Place(new Vector2(1, 1), new Vector2(-20, -40), new Vector2(200, 100), pivot: new Vector2(1, 1));
            panel = scene.CreateObject("panel", canvas).AddComponent<RectTransform>().Stretch();
            panel.SizeDelta = new Vector2(-100, -200);
            inner = scene.CreateObject("inner", panel.Transform).AddComponent<RectTransform>();
            // The anchors span the panel's width at a single height, so SizeDelta.X is added to
            // that width while SizeDelta.Y is the whole height.
            inner.AnchorMin = new Vector2(0, 0.5f);
            inner.AnchorMax = new Vector2(1, 0.5f);
            inner.SizeDelta = new Vector2(0, 60);
            inner.AnchoredPosition = new Vector2(0, 10);
        });

        // 1080x1920 reference on a 540x960 screen: half a pixel per unit.
        Assert.Equal(new UiRect(430, 890, 100, 50), corner!.Rect);
        // Stretched over the screen, then smaller by 100x200 units, or 50x100 pixels: 540 - 50 =
        // 490 and 960 - 100 = 860, centred at (25, 50).
        Assert.Equal(new UiRect(25, 50, 490, 860), panel!.Rect);
        // The panel's middle is 50 + 430 = 480; 10 units up add 5 pixels, so the centre is 485 and
        // the 30-pixel height starts at 470.
        Assert.Equal(new UiRect(25, 470, 490, 30), inner!.Rect);
        // Position is the pivot point, not the lowest corner: 540 - 10 = 530 and 960 - 20 = 940.
        // With pivot (1, 1) the 100x50 rectangle reaches back from there to (430, 890).
        Assert.Equal(new Vector3(530, 940, 0), corner.Transform.Position);
        Assert.Equal(new Vector3(270, 485, 0), inner.Transform.Position);
    }

    [Fact]
    public void ARestingRectIsWhatALayoutPassGivesWhetherShownOrNot()
    {
        RectTransform? panel = null;
        RectTransform? inner = null;
        RectTransform? loose = null;
        using var game = Start(canvas =>
        {
            var scene = canvas.Owner.Scene;
            panel = scene.CreateObject("panel", canvas).AddComponent<RectTransform>().Stretch();
            panel.SizeDelta = new Vector2(-100, -200);
            inner = scene.CreateObject("inner", panel.Transform).AddComponent<RectTransform>().Place(new Vector2(1, 0), new Vector2(-30, 50), new Vector2(200, 120), pivot: new Vector2(1, 0));
            loose = scene.CreateObject("loose").AddComponent<RectTransform>();
        });
        // Read while the panel is still shown, to compare with the resting rectangle once it is
        // hidden.
        var laidOut = inner!.Rect;

        panel!.Owner.SetActive(false);
        game.Step();

        Assert.Equal(laidOut, inner.RestingRectOn(540, 960));
        // The scale goes from 0.5 to 1 at this size, so position and size both double, although
        // the screen itself stays as it was.
        Assert.Equal(new UiRect(laidOut.X * 2, laidOut.Y * 2, laidOut.Width * 2, laidOut.Height * 2), inner.RestingRectOn(1080, 1920));
        // This object was created outside the canvas, so there is no layout to work out and the
        // answer is null.
        Assert.Null(loose!.RestingRectOn(540, 960));
    }

    [Fact]
    public void LocalScaleShrinksTheElementAndItsChildrenAboutItsPivot()
    {
        RectTransform? box = null;
        RectTransform? child = null;
        using var game = Start(canvas =>
        {
            var scene = canvas.Owner.Scene;
            box = scene.CreateObject("box", canvas).AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
            child = scene.CreateObject("child", box.Transform).AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), pivot: Vector2.Zero);
        });

        // The box is 200 pixels wide around (270, 480). Halved about its centred pivot it is 100
        // wide and starts at (220, 430).
        box!.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        game.Step();

        Assert.Equal(new UiRect(220, 430, 100, 100), box.Rect);
        // The child takes on its parent's scale: 100 units are 50 pixels, halved to 25, and it
        // stays at the box's lowest corner.
        Assert.Equal(new UiRect(220, 430, 25, 25), child!.Rect);
        Assert.Equal(new Vector3(220, 430, 0), child.Transform.Position);
    }

    [Fact]
    public void ResolutionChangeRescalesOnTheNextPass()
    {
        RectTransform? box = null;
        using var game = Start(canvas =>
            box = canvas.Owner.Scene.CreateObject("box", canvas).AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(1080, 1920), pivot: Vector2.Zero));

        // The box is as large as the reference resolution, so at this size its units and pixels
        // must match one to one.
        game.Engine.Screen.SetResolution(1080, 1920, false);
        game.Step();

        Assert.Equal(new UiRect(0, 0, 1080, 1920), box!.Rect);
        Assert.Equal(1f, box.Canvas!.ScaleFactor);
    }

    /// <summary>
    /// Passes the canvas transform to build, which fills the caller's RectTransform variables while
    /// the scene is made; they are null until then. The caller owns the returned harness and
    /// disposes it.
    /// </summary>
    private static HeadlessHarness Start(Action<Transform> build)
    {
        var harness = new HeadlessHarness(new CodeSceneSource().Add("S", scene =>
        {
            var root = scene.CreateObject("Canvas");
            var canvas = root.AddComponent<Canvas>();
            canvas.ReferenceWidth = 1080;
            canvas.ReferenceHeight = 1920;
            build(root.Transform);
        }));
        harness.Start("S");
        harness.Step();
        return harness;
    }
}
