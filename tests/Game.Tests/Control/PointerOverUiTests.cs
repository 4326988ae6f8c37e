/*
 * Checks that a screen point counts as over the UI only when an image that accepts raycasts lies
 * under it. The canvas holds a button in the middle and, 200 above it, a decoration that is no
 * raycast target. Both forms of the query are tried, the one given a point and the one that reads
 * the pointer.
 */
using System.Numerics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;
using Orvo.Platform.UI;

namespace Orvo.Game.Tests.Control;

[Collection("Statics")]
public sealed class PointerOverUiTests
{
    [Fact]
    public void OnlyARaycastTargetUnderThePointCounts()
    {
        using var game = new HeadlessHarness(new CodeSceneSource().Add("S", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>();
            var button = scene.CreateObject("Button", canvas.Transform);
            var rect = button.AddComponent<RectTransform>();
            rect.AnchoredPosition = new Vector2(0, 0);
            rect.SizeDelta = new Vector2(100, 100);
            button.AddComponent<Image>();
            var decoration = scene.CreateObject("Decoration", canvas.Transform);
            var decorationRect = decoration.AddComponent<RectTransform>();
            decorationRect.AnchoredPosition = new Vector2(0, 200);
            decoration.AddComponent<Image>().RaycastTarget = false;
        }), bindStatics: true).Start("S");
        game.Step();
        // The button is 100 by 100 around this point. The second query lands on the decoration,
        // which must not count, and the third near a corner where neither image lies.
        var centre = new Vector2(game.Engine.Screen.Width / 2f, game.Engine.Screen.Height / 2f);

        Assert.True(global::Utility.IsPointerOverUIObject(centre));
        Assert.False(global::Utility.IsPointerOverUIObject(centre + new Vector2(0, 200)));
        Assert.False(global::Utility.IsPointerOverUIObject(new Vector2(5, 5)));

        // The form without an argument takes its point from the pointer, so the pointer has to be
        // moved and a frame stepped first.
        game.Pointer.MoveTo(centre);
        game.Step();
        Assert.True(global::Utility.IsPointerOverUIObject());
    }
}
