/*
 * Lays the shipped ConsentDialog template out in a headless game, measured with the shipped fonts,
 * and checks scrolling, link taps and localized texts. A test calls Start first: it builds a
 * one-canvas scene, fills and shows the dialog and steps some frames, and only then do Object,
 * Label and Rect have a scene to search. Positions are read from the finished layout and fed back
 * as presses, drags, clicks and wheel amounts. The harness is kept in a field so that Dispose can
 * end it before the static WynKit state is reset.
 */
using System.Numerics;
using Orvo.Platform.Content;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;
using Orvo.Platform.Services;
using Orvo.Platform.UI;
using Wyn;
using Wyn.Consent;

namespace Orvo.Game.Tests.Privacy.Consent;

/// <summary>The shipped consent dialog laid out with the shipped fonts: long texts scroll, links stay tappable, fixed texts follow the language.</summary>
[Collection("Statics")]
public sealed class ConsentDialogLayoutTests : IDisposable
{
    private static readonly ContentSet s_content = PrivacyGame.ShippedContent();
    private static readonly FontTextMeasurer s_fonts = FontTextMeasurer.Load(ContentFolder.Find().FontsPath);

    private HeadlessHarness? _game;

    public ConsentDialogLayoutTests()
    {
        WynKit.Reset();
        // Start picks the first entry through Developer0, so its name and legal address are what
        // the developer line must show. The message goes straight into Setup, so no server is
        // involved.
        WynKit.Settings = new WynPrivacySettings([new("Orvo Games Ltd.", "", "https://legal.example"), new("Other", "", "https://other.example")], ConsentTimeoutSeconds: 0.5);
    }

    public void Dispose()
    {
        _game?.Dispose();
        WynKit.Reset();
    }

    /// <summary>
    /// Thirty numbered sentences overflow the text area. The Japanese ones contain no spaces, so
    /// they wrap only if lines can break between characters; the English ones end in a space that
    /// keeps neighbours apart.
    /// </summary>
    public static string LongText(string language) => string.Concat(Enumerable.Range(1, 30).Select(i => language == "ja"
        ? $"第{i}項：当社は広告の最適化とサービスの改善のために、端末の識別子と利用状況を収集することがあります。"
        : $"Point {i}: we may collect your device identifier and how you play, to improve the game and fit its ads. "));

    [Theory]
    [InlineData("en")]
    [InlineData("ja")]
    public void ALongTextScrollsInsideItsAreaAndNeverRunsUnderTheButtons(string language)
    {
        // The link is appended last, so it starts out of view, and as the message's only link it
        // has index 0.
        var dialog = Start(language, LongText(language) + "<link=\"https://legal.example/more\">More</link>");
        var viewport = Rect("ScrollViewport");
        var message = Label("Message");

        // Y grows upwards: Y is a rectangle's lower edge and YMax its upper one, so this puts the
        // whole area above the button.
        Assert.True(viewport.Y > Rect("AgreeButton").YMax, "the text area overlaps the agree button");
        Assert.True(message.RectTransform.Rect.Height > viewport.Height * 2f, $"the message is {message.RectTransform.Rect.Height} px high in a {viewport.Height} px area: it does not fit its text");
        Assert.All(message.GetLayout().Glyphs, g => Assert.True(g.Cell.XMax <= message.RectTransform.Rect.XMax + 0.01f, $"'{g.Char}' runs past the area"));

        // The end of the text is below the area: a tap there hits nothing and opens nothing.
        var more = PrivacyGame.LinkPoint(message, 0);
        Assert.True(more.Y < viewport.Y, "the last link is already in view");
        Assert.Equal(-1, message.FindLinkAt(more));

        // A drag up scrolls to the end, and opens nothing even though it started on text.
        var view = Object("ScrollViewport").GetComponent<ScrollView>()!;
        // Each pass starts 40 px above the area's lower edge and ends 40 px below its upper one,
        // so both ends stay inside: in a 600 px area the pointer goes from 40 to 560. The limit of
        // ten passes ends the loop even if scrolling does not work.
        for (var i = 0; i < 10 && view.ScrollPosition < view.MaxScroll; i++)
        {
            var from = new Vector2(viewport.Center.X, viewport.Y + 40);
            _game!.Press(from);
            _game.DragTo(from, from + new Vector2(0, viewport.Height - 80), 6);
            _game.Release();
        }

        Assert.Equal(view.MaxScroll, view.ScrollPosition, 3);
        Assert.Empty(_game!.OpenedUrls);
        // The point has to be measured again, because scrolling moved the text.
        more = PrivacyGame.LinkPoint(message, 0);
        Assert.True(viewport.Contains(more), "the last link did not scroll into view");

        // The developer line sits below the message, scrolled into view with it, and its link works.
        var developer = Label("DeveloperLine");
        Assert.True(developer.RectTransform.Rect.YMax <= message.RectTransform.Rect.Y + 0.01f);
        _game.ClickAt(PrivacyGame.LinkPoint(developer, 0));
        // The page is the English one in the Japanese run too. Single also proves that the drags
        // and this tap opened one address in total.
        Assert.Equal(["https://legal.example/privacy/en.php"], _game.OpenedUrls.Single().ArgumentList);

        _game.ClickAt(more);
        Assert.Equal(["https://legal.example/more"], _game.OpenedUrls[1].ArgumentList);

        // Agree is still there and still takes its click.
        var consented = false;
        dialog.OnConsent += (_, e) => consented = e.IsConsent;
        _game.ClickAt(Rect("AgreeButton").Center);
        Assert.True(consented);
    }

    [Fact]
    public void TheMouseWheelScrollsTheAreaUnderThePointerOnly()
    {
        Start("en", LongText("en"));
        var view = Object("ScrollViewport").GetComponent<ScrollView>()!;
        // ScrollAt reports whether something under the point took the wheel; over the button
        // nothing does, and the position stays put.
        Assert.False(_game!.Engine.Ui.ScrollAt(Rect("AgreeButton").Center, 100f));
        Assert.Equal(0f, view.ScrollPosition);
        Assert.True(_game.Engine.Ui.ScrollAt(Rect("ScrollViewport").Center, 100f));
        Assert.True(view.ScrollPosition > 0f);
        // An amount far beyond the text's length must stop at the start instead of giving a
        // negative position.
        Assert.True(_game.Engine.Ui.ScrollAt(Rect("ScrollViewport").Center, -1e6f));
        Assert.Equal(0f, view.ScrollPosition);
    }

    [Fact]
    public void AShortTextNeedsNoScrollingAndShowsNoBar()
    {
        Start("en", "We would like your consent.");
        var view = Object("ScrollViewport").GetComponent<ScrollView>()!;
        Assert.Equal(0f, view.MaxScroll);
        Assert.False(Object("ScrollBar").ActiveSelf);
        // Link 1 is the last one in the developer line, so seeing it without scrolling shows that
        // the content fits down to its end.
        Assert.True(Rect("ScrollViewport").Contains(PrivacyGame.LinkPoint(Label("DeveloperLine"), 1)));
    }

    [Theory]
    [InlineData("en", "Your privacy", "Agree", "Disagree", "Provided by Orvo Games Ltd.")]
    [InlineData("ja", "プライバシーについて", "同意する", "同意しない", "提供：Orvo Games Ltd.")]
    public void TheDialogsFixedTextsFollowTheSystemLanguage(string language, string title, string agree, string disagree, string developerStart)
    {
        Start(language, "consent");
        Assert.Equal(title, Label("Title").Text);
        Assert.Equal(agree, Label("AgreeLabel").Text);
        Assert.Equal(disagree, Label("DisagreeLabel").Text);
        Assert.StartsWith(developerStart, Label("DeveloperLine").PlainText);
        Assert.Equal(["https://legal.example/privacy/en.php", "https://legal.example/rule/en.php"], Label("DeveloperLine").Links.Select(l => l.Id));
    }

    /// <summary>
    /// Setup comes before Show so that the dialog appears with its text in place. The frames after
    /// it give the layout and the show clip time to run before a test measures or clicks.
    /// </summary>
    private WynConsentDialog Start(string language, string message)
    {
        _game = new HeadlessHarness(
            new CodeSceneSource().Add("S", scene => scene.Instantiate(s_content.Templates.Get("ConsentDialog"), Canvas(scene).Transform)),
            app: new AppInfo("1.0.0", language), bindStatics: true, compose: o => o with { TextMeasurer = s_fonts });
        _game.Start("S", PrivacyGame.Services());
        var dialog = _game.ActiveScene.FindComponents<WynConsentDialog>().Single();
        dialog.Setup(kDeveloper.Developer0, message);
        dialog.Show();
        _game.Step(30);
        return dialog;
    }

    /// <summary>
    /// Throws with the object's name, so a renamed template object fails clearly instead of as a
    /// null reference.
    /// </summary>
    private SceneObject Object(string name) => _game!.ActiveScene.FindObject(name) ?? throw new InvalidOperationException("no object " + name);

    private Label Label(string name) => Object(name).GetComponent<Label>()!;

    private UiRect Rect(string name) => Object(name).GetComponent<RectTransform>()!.Rect;

    private static SceneObject Canvas(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        var settings = canvas.AddComponent<Canvas>();
        (settings.ReferenceWidth, settings.ReferenceHeight, settings.MatchWidthOrHeight) = (1080, 1920, 0.5f);
        canvas.AddComponent<RectTransform>();
        return canvas;
    }
}
