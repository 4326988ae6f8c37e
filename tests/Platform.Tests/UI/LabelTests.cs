/*
 * Checks how Label turns markup into plain text, styled runs and links, and how its layout places
 * glyphs and maps a point back to a link. The expected positions rest on the headless text
 * metrics, where a 20 px font gives cells 10 px wide and 24 px high, with y growing upwards.
 * LinkOpener joins the two halves: it takes a click, asks the label which link lies under the
 * pointer, and records the link's id.
 */
using System.Numerics;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;
using Orvo.Platform.UI;

namespace Orvo.Platform.Tests.UI;

public sealed class LabelTests
{
    [Fact]
    public void MarkupBecomesPlainTextWithStyledRunsAndLinks()
    {
        Label? label = null;
        using var game = UiTestScene.Start((scene, canvas) =>
        {
            label = scene.Element("text", canvas, 0, 0, 500, 100, image: false).AddComponent<Label>();
            // The <u> tag and the bare "<" are not known markup and must stay in the text as
            // typed.
            label.Text = "<b>Hi</b> <color=#ff0000>red <size=10>small</size></color> <link=\"https://x.test/p?a=1\">terms</link> <u>x</u> a<b";
        });

        // Runs and links index into this plain text, not the markup: "Hi" is at 0, "red " at 3
        // with its trailing space, "small" at 7 and "terms" at 13. The nested size run keeps the
        // outer colour, and a Size of 0 marks a run with no size tag.
        Assert.Equal("Hi red small terms <u>x</u> a<b", label!.PlainText);
        var runs = label.Runs;
        Assert.Contains(runs, r => r is { Start: 0, Length: 2, Bold: true });
        Assert.Contains(runs, r => r.Start == 3 && r.Length == 4 && r.Color == new Color(1, 0, 0, 1) && r.Size == 0);
        Assert.Contains(runs, r => r.Start == 7 && r.Length == 5 && r.Color == new Color(1, 0, 0, 1) && r.Size == 10);
        Assert.Equal([new TextLink("https://x.test/p?a=1", 13, 5)], label.Links);
        Assert.Contains(runs, r => r is { Start: 13, Length: 5, Link: 0 });
    }

    [Fact]
    public void RichTextOffKeepsTheTagsAsText()
    {
        Label? label = null;
        using var game = UiTestScene.Start((scene, canvas) =>
        {
            label = scene.Element("text", canvas, 0, 0, 500, 100, image: false).AddComponent<Label>();
            label.Text = "<b>a</b>";
            // Switched off after the text was set, so the label has to read its text again under
            // the new setting.
            label.RichText = false;
        });

        Assert.Equal("<b>a</b>", label!.PlainText);
        Assert.Empty(label.Links);
    }

    [Fact]
    public void FindLinkAtHitsTheLinkGlyphsOnWrappedLinesOnly()
    {
        Label? label = null;
        using var game = UiTestScene.Start((scene, canvas) =>
        {
            // Headless metrics: 20 px font, 10 px per character, 24 px lines; 100 px wide wraps after "aaaa bbbb".
            label = scene.Element("text", canvas, 100, 500, 100, 100, image: false).AddComponent<Label>();
            label.FontSize = 20;
            label.Text = "aaaa bbbb <link=\"second\">cccc</link> <link=\"third\">dd</link>";
        });

        var layout = label!.GetLayout();
        Assert.Equal(2, layout.LineCount);
        // The rect's top edge is at 500 + 100 = 600, so the first line's cells start at 576 and
        // the second line's at 552. Glyph 10 is the first c, after "aaaa bbbb" and the space where
        // the line wraps.
        Assert.Equal(new UiRect(100, 576, 10, 24), layout.Glyphs[0].Cell);
        Assert.Equal(new UiRect(100, 552, 10, 24), layout.Glyphs.Single(g => g.Index == 10).Cell);

        // On the second line "cccc" spans x 100 to 140, the gap 140 to 150, and "dd" 150 to 170.
        // So 139 is still the first link, 145 and 175 hit none, and y 540 falls below the line. A
        // miss gives -1; a hit gives the index into Links.
        Assert.Equal(-1, label.FindLinkAt(new Vector2(105, 590)));
        Assert.Equal(0, label.FindLinkAt(new Vector2(105, 560)));
        Assert.Equal(0, label.FindLinkAt(new Vector2(139, 560)));
        Assert.Equal(-1, label.FindLinkAt(new Vector2(145, 560)));
        Assert.Equal(1, label.FindLinkAt(new Vector2(155, 560)));
        Assert.Equal(-1, label.FindLinkAt(new Vector2(175, 560)));
        Assert.Equal(-1, label.FindLinkAt(new Vector2(105, 540)));
        Assert.Equal("third", label.Links[1].Id);
    }

    /// <summary>
    /// "abcd" forms a block 40 by 24 in a 100 by 100 rect. Upper left puts its bottom at 100 - 24 =
    /// 76, the centre gives (60 / 2, 76 / 2) = (30, 38), and lower right leaves x = 100 - 40 = 60
    /// and y = 0.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0, 76)]
    [InlineData(TextAlignment.MiddleCenter, 30, 38)]
    [InlineData(TextAlignment.LowerRight, 60, 0)]
    public void AlignmentPlacesTheBlockInTheRect(TextAlignment alignment, float x, float y)
    {
        Label? label = null;
        using var game = UiTestScene.Start((scene, canvas) =>
        {
            label = scene.Element("text", canvas, 0, 0, 100, 100, image: false).AddComponent<Label>();
            label.FontSize = 20;
            label.Text = "abcd";
            label.Alignment = alignment;
        });

        Assert.Equal(new UiRect(x, y, 10, 24), label!.GetLayout().Glyphs[0].Cell);
    }

    [Fact]
    public void ClickOnALinkTellsTheHandlerWhichLinkWasUnderThePointer()
    {
        LinkOpener? opener = null;
        using var game = UiTestScene.Start((scene, canvas) =>
        {
            var obj = scene.Element("text", canvas, 0, 0, 300, 100, image: false);
            var label = obj.AddComponent<Label>();
            label.FontSize = 20;
            label.Alignment = TextAlignment.LowerLeft;
            label.Text = "see <link=\"https://a.test\">this</link>";
            opener = obj.AddComponent<LinkOpener>();
        });

        game.Click(new Vector2(5, 10));
        // "see " takes four cells, so the link starts at x 40 and this click lands on its first
        // letter. The earlier click at x 5 hits plain text and is recorded as null.
        game.Click(new Vector2(45, 10));

        Assert.Equal([null, "https://a.test"], opener!.Opened);
    }

    private sealed class LinkOpener : Component, IPointerClickHandler
    {
        public List<string?> Opened { get; } = [];

        public void OnPointerClick(UiPointerEvent pointerEvent)
        {
            var label = GetComponent<Label>()!;
            // Uses the engine's current pointer position, not the event's data. A miss is stored
            // as null so that each click leaves one entry.
            var index = label.FindLinkAt(new Vector2(Engine.Pointer.Position.X, Engine.Pointer.Position.Y));
            Opened.Add(index < 0 ? null : label.Links[index].Id);
        }
    }
}
