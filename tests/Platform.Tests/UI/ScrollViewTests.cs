using System.Numerics;
using Orvo.Platform.UI;

namespace Orvo.Platform.Tests.UI;

public sealed class ScrollViewTests
{
    // A 200 x 200 viewport at (100, 300) over a stack of a long label and a button; headless metrics: 20 px text,
    // 10 px per character, 24 px lines.
    private static (Orvo.Platform.Hosting.HeadlessHarness Game, ScrollView View, Label Text, List<int> Clicks) Start(string text)
    {
        ScrollView? view = null;
        Label? label = null;
        var clicks = new List<int>();
        var game = UiTestScene.Start((scene, canvas) =>
        {
            var viewport = scene.Element("viewport", canvas, 100, 300, 200, 200);
            view = viewport.AddComponent<ScrollView>();
            var content = scene.CreateObject("content", viewport.Transform);
            view.Content = content.AddComponent<RectTransform>();
            (view.Content.AnchorMin, view.Content.AnchorMax, view.Content.SizeDelta) = (new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero);
            content.AddComponent<VerticalStack>().Spacing = 10;
            var textObject = scene.CreateObject("text", content.Transform);
            textObject.AddComponent<RectTransform>().SizeDelta = Vector2.Zero;
            label = textObject.AddComponent<Label>();
            label.FontSize = 20;
            label.Text = text;
            var button = scene.CreateObject("button", content.Transform);
            button.AddComponent<RectTransform>().SizeDelta = new Vector2(0, 50);
            button.AddComponent<Image>();
            button.AddComponent<Button>().AddListener(() => clicks.Add(1));
        });
        return (game, view!, label!, clicks);
    }

    [Fact]
    public void TheContentFitsItsTextsAndOnlyItsPartInTheViewportTakesHits()
    {
        var (game, view, text, clicks) = Start(string.Join(" ", Enumerable.Repeat("word", 60)));
        using var _ = game;
        var button = game.ActiveScene.FindObject("button")!.GetComponent<RectTransform>()!;

        // 60 words of 4 letters in 200 px: 4 words a line, 15 lines of 24 px.
        Assert.Equal(360f, text.RectTransform.Rect.Height);
        Assert.Equal(360f + 10f + 50f, view.Content!.Rect.Height);
        Assert.Equal(220f, view.MaxScroll);
        Assert.True(button.Rect.YMax < 300f, "the button should start below the viewport");

        game.Click(button.Rect.Center);
        Assert.Empty(clicks);

        game.Engine.Ui.ScrollAt(new Vector2(200, 400), 1000f);
        Assert.Equal(220f, view.ScrollPosition);
        Assert.True(new UiRect(100, 300, 200, 200).Contains(button.Rect.Center));
        game.Click(button.Rect.Center);
        Assert.Single(clicks);
    }

    [Fact]
    public void ADragScrollsAndClicksNothingWhileATapStillClicks()
    {
        var (game, view, _, clicks) = Start(string.Join(" ", Enumerable.Repeat("word", 60)));
        using var __ = game;
        game.Engine.Ui.ScrollAt(new Vector2(200, 400), 1000f);
        var button = game.ActiveScene.FindObject("button")!.GetComponent<RectTransform>()!;
        var on = button.Rect.Center;

        // Pressed on the button, dragged down past the threshold: it scrolls back up and the release clicks nothing.
        game.Press(on);
        game.DragTo(on, on - new Vector2(0, 60), 4);
        game.Release();
        Assert.Equal(160f, view.ScrollPosition, 3);
        Assert.Empty(clicks);

        // A small wobble stays a tap.
        game.Engine.Ui.ScrollAt(new Vector2(200, 400), 1000f);
        on = button.Rect.Center;
        game.Press(on);
        game.DragTo(on, on + new Vector2(0, ScrollView.DragThreshold - 2), 2);
        game.Release();
        Assert.Single(clicks);
    }

    [Fact]
    public void ShorterTextPullsTheScrollBackWithinItsRange()
    {
        var (game, view, text, _) = Start(string.Join(" ", Enumerable.Repeat("word", 60)));
        using var _ = game;
        game.Engine.Ui.ScrollAt(new Vector2(200, 400), 1000f);
        text.Text = "short";
        game.Step();
        Assert.Equal(0f, view.MaxScroll);
        Assert.Equal(0f, view.ScrollPosition);
        Assert.Equal(0f, view.Content!.AnchoredPosition.Y);
    }
}
