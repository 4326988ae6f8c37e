/*
 * Checks how the event system picks the object under the pointer and which Button a press and
 * release end up clicking. The tests lay out overlapping rectangles through UiTestScene, send
 * pointer input at chosen pixels, and compare hit lists or click counts. Raycast order runs from
 * the topmost element down, and a click goes from the hit graphic to the nearest ancestor that can
 * take it. Positions matter throughout: moving or resizing an element can change which one is hit
 * and so what a test proves.
 */
using System.Numerics;
using Orvo.Platform.Events;
using Orvo.Platform.Scenes;
using Orvo.Platform.UI;
using R3;

namespace Orvo.Platform.Tests.UI;

public sealed class EventSystemTests
{
    [Fact]
    public void RaycastListsTargetsTopmostFirstAcrossSiblingsDepthAndCanvasOrder()
    {
        using var game = UiTestScene.Start((scene, canvas) =>
        {
            var back = scene.Element("back", canvas, 0, 0, 200, 200);
            scene.Element("child", back.Transform, 50, 50, 100, 100);
            scene.Element("front", canvas, 100, 100, 200, 200);
            // Covers the tested point and is drawn after its siblings, yet must be missing from
            // the results because its image is not a raycast target.
            scene.Element("no-target", canvas, 0, 0, 300, 300).GetComponent<Image>()!.RaycastTarget = false;
            var overlay = scene.CreateObject("Overlay");
            overlay.AddComponent<Canvas>().SortOrder = 5;
            scene.Element("popup", overlay.Transform, 120, 120, 10, 10);
            var under = scene.CreateObject("Under");
            under.AddComponent<Canvas>().SortOrder = -1;
            scene.Element("underlay", under.Transform, 0, 0, 540, 960);
        });

        var hits = new List<UiRaycastResult>();
        // At (125, 125) the popup spans 120 to 130 on a canvas of order 5, front starts at 100,
        // child spans 50 to 150 inside back, and underlay sits on a canvas of order -1. Higher
        // canvases come first, then later siblings, then children before their parents.
        game.Engine.Ui.EventSystem.RaycastAll(new Vector2(125, 125), hits);
        Assert.Equal(["popup", "front", "child", "back", "underlay"], hits.Select(h => h.Object.Name));
        Assert.Equal([0, 1, 2, 3, 4], hits.Select(h => h.Order));

        // The same list is passed again and must end up with just the new hits, so RaycastAll
        // replaces the old contents. At (20, 20) child, front and popup are all out of reach.
        game.Engine.Ui.EventSystem.RaycastAll(new Vector2(20, 20), hits);
        Assert.Equal(["back", "underlay"], hits.Select(h => h.Object.Name));
    }

    [Fact]
    public void CanvasGroupThatDoesNotBlockRaycastsLetsClicksThroughEvenToItsChildren()
    {
        Button? below = null;
        Button? above = null;
        CanvasGroup? group = null;
        using var game = UiTestScene.Start((scene, canvas) =>
        {
            below = scene.ButtonAt("below", canvas, 0, 0, 200, 200);
            var screen = scene.Element("screen", canvas, 0, 0, 540, 960);
            group = screen.AddComponent<CanvasGroup>();
            above = scene.ButtonAt("above", screen.Transform, 0, 0, 100, 100);
        });
        var belowClicks = 0;
        var aboveClicks = 0;
        below!.AddListener(() => belowClicks++);
        above!.AddListener(() => aboveClicks++);

        game.Click(new Vector2(50, 50));
        Assert.Equal((0, 1), (belowClicks, aboveClicks));

        // With blocking off, the group's own image and the button inside it both stop taking hits,
        // so the click lands on the button underneath.
        group!.BlocksRaycasts = false;
        game.Click(new Vector2(50, 50));
        Assert.Equal((1, 1), (belowClicks, aboveClicks));
        Assert.True(game.Engine.Ui.EventSystem.IsPointerOverUI(new Vector2(50, 50)));
        // Only the screen image covers (300, 300), and its group lets rays through, so the pointer
        // counts as being over nothing. At (50, 50) the lower button still counts.
        Assert.False(game.Engine.Ui.EventSystem.IsPointerOverUI(new Vector2(300, 300)));

        // Alpha does not affect hits; only the blocking switch does.
        group.BlocksRaycasts = true;
        group.Alpha = 0f;
        game.Click(new Vector2(50, 50));
        Assert.Equal((1, 2), (belowClicks, aboveClicks));
    }

    /// <summary>
    /// Button a covers x 0 to 100 and b covers 300 to 400. The rows are: both ends on a, a to b, b
    /// to a, both ends on b, and a to empty space. Only the first and fourth give a click, and it
    /// goes to the button that got both ends.
    /// </summary>
    [Theory]
    [InlineData(50, 50, 50, 50, 1, 0)]
    [InlineData(50, 50, 350, 50, 0, 0)]
    [InlineData(350, 50, 50, 50, 0, 0)]
    [InlineData(350, 50, 350, 50, 0, 1)]
    [InlineData(50, 50, 150, 150, 0, 0)]
    public void ClickNeedsThePressAndTheReleaseOnTheSameElement(float downX, float downY, float upX, float upY, int aClicks, int bClicks)
    {
        Button? a = null;
        Button? b = null;
        using var game = UiTestScene.Start((scene, canvas) =>
        {
            a = scene.ButtonAt("a", canvas, 0, 0, 100, 100);
            b = scene.ButtonAt("b", canvas, 300, 0, 100, 100);
        });
        var counts = new int[2];
        a!.OnClickAsObservable().Subscribe(_ => counts[0]++);
        b!.OnClickAsObservable().Subscribe(_ => counts[1]++);

        game.Press(new Vector2(downX, downY));
        // The pointer moves in five steps rather than one jump, so the frames in between see it
        // leave one element and reach another.
        game.DragTo(new Vector2(downX, downY), new Vector2(upX, upY), 5);
        game.Release();

        Assert.Equal([aClicks, bClicks], counts);
    }

    [Fact]
    public void DraggingOffAndBackOntoTheButtonStillClicks()
    {
        Button? a = null;
        using var game = UiTestScene.Start((scene, canvas) => a = scene.ButtonAt("a", canvas, 0, 0, 100, 100));
        var clicks = 0;
        a!.AddListener(() => clicks++);

        game.Press(new Vector2(50, 50));
        game.DragTo(new Vector2(50, 50), new Vector2(400, 400), 3);
        // Proves the pointer really left the button halfway, so the click at the end comes from
        // returning and not from a drag that stayed inside.
        Assert.Null(game.Engine.Ui.EventSystem.HoveredObject);
        game.DragTo(new Vector2(400, 400), new Vector2(60, 60), 3);
        game.Release();

        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData("interactable")]
    [InlineData("disabled")]
    [InlineData("group")]
    [InlineData("inactive")]
    public void ButtonsThatCannotBeUsedIgnoreClicks(string how)
    {
        Button? button = null;
        using var game = UiTestScene.Start((scene, canvas) => button = scene.ButtonAt("b", canvas, 0, 0, 100, 100));
        var clicks = 0;
        button!.AddListener(() => clicks++);
        // The first click shows that the button works, so a count still at 1 after the second is
        // due to the change made in between.
        game.Click(new Vector2(50, 50));
        Assert.Equal(1, clicks);

        switch (how)
        {
            case "interactable":
                button.Interactable = false;
                break;
            case "disabled":
                button.Enabled = false;
                break;
            case "group":
                button.Owner.AddComponent<CanvasGroup>().Interactable = false;
                break;
            // Handles the "inactive" row.
            default:
                button.Owner.SetActive(false);
                break;
        }

        game.Click(new Vector2(50, 50));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ClickOnAChildGraphicBubblesToTheNearestClickableAncestor()
    {
        Button? outer = null;
        Button? inner = null;
        using var game = UiTestScene.Start((scene, canvas) =>
        {
            outer = scene.ButtonAt("outer", canvas, 0, 0, 300, 300);
            inner = scene.ButtonAt("inner", outer.Transform, 0, 0, 100, 100);
            scene.Element("icon", inner.Transform, 10, 10, 20, 20);
            scene.Element("caption", outer.Transform, 200, 200, 50, 50);
        });
        var log = new List<string>();
        outer!.AddListener(() => log.Add("outer"));
        inner!.AddListener(() => log.Add("inner"));

        // (15, 15) hits the icon inside inner and stops there; outer must not hear of it although
        // it is an ancestor too. (210, 210) hits the caption, whose nearest clickable ancestor is
        // outer. One log entry for each click shows that bubbling ends at the first taker.
        game.Click(new Vector2(15, 15));
        game.Click(new Vector2(210, 210));

        Assert.Equal(["inner", "outer"], log);
    }

    [Fact]
    public void ConfiguredClickActionsRunBeforeListeners()
    {
        Button? button = null;
        SceneObject? target = null;
        using var game = UiTestScene.Start((scene, canvas) =>
        {
            button = scene.ButtonAt("b", canvas, 0, 0, 100, 100);
            target = scene.CreateObject("target");
        });
        button!.OnClick.Actions.Add(new ConfiguredAction { Target = target, Component = "SceneObject", Method = "SetActive", Argument = ConfiguredArgumentKind.Bool, BoolValue = false });
        // Starts as null so that a listener that never ran is told apart from one that saw false:
        // Assert.False fails on null. Seeing false means the configured SetActive(false) had
        // already run when the listener was called.
        bool? seenActive = null;
        button.AddListener(() => seenActive = target!.ActiveSelf);

        game.Click(new Vector2(50, 50));

        Assert.False(target!.ActiveSelf);
        Assert.False(seenActive);
    }
}
