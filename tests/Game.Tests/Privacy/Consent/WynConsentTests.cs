/*
 * Runs the shipped launch scene headless and checks how the consent answer, the dialog and the
 * player's choice lead on to the next scene. A typical test sets the loopback server's answer,
 * starts the scene with StartLaunch, takes the dialog's animator and steps frames until a clip or
 * a scene load shows up. Results are read from the stored prefs, the log, the recorded attribution
 * calls and the opened addresses. The server, the prefs folder and the WynKit settings are set up
 * afresh for each test, and the answer must be set before the scene starts asking. Two tests reset
 * WynKit again to run the scene without a consent host.
 */
using System.Text.RegularExpressions;
using Orvo.Platform.Content;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;
using Orvo.Platform.UI;
using Orvo.Tests.Http;
using Wyn;
using Wyn.Consent;
using Answer = Orvo.Tests.Http.LoopbackHttpServer.Answer;

namespace Orvo.Game.Tests.Privacy.Consent;

[Collection("Statics")]
public sealed partial class WynConsentTests : IDisposable
{
    /// <summary>
    /// The text is pasted into a JSON string, so the quotes carry a backslash that the JSON parser
    /// removes again. The order of the links gives the indexes 0, 1 and 2 that the click test uses.
    /// </summary>
    private const string ConsentMessage = "%D_NAME% needs your consent. <link=\\\"https://legal.example/more\\\">More</link> <link=\\\"file:///etc/passwd\\\">File</link> <link=\\\"javascript:alert(1)\\\">Script</link>";

    private static readonly ContentSet s_content = PrivacyGame.ShippedContent();

    /// <summary>
    /// Field initializers run before the constructor body, so the server's address is already known
    /// when the settings are built from it.
    /// </summary>
    private readonly LoopbackHttpServer _server = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-consent").FullName;

    public WynConsentTests()
    {
        // WynKit is static, so whatever an earlier test left there is cleared before the new
        // settings go in. The half-second timeout keeps the case of a silent server short.
        WynKit.Reset();
        WynKit.Settings = new WynPrivacySettings(
            [new("Orvo Games Ltd.", _server.BaseUrl, "https://legal.example"), new("Other", "", "https://other.example")],
            ConsentTimeoutSeconds: 0.5);
    }

    public void Dispose()
    {
        // The tests hold their game in a using variable, so it has ended before the server and the
        // prefs folder go away here.
        WynKit.Reset();
        _server.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The first column only names the case in a failure. The white-space case holds JSON escapes
    /// that decode to a tab and a newline; the 500 case carries a good message, so only the status
    /// can rule it out; and 70,000 letters exceed the 65,536 bytes of 64 KiB before the JSON around
    /// them is counted.
    /// </summary>
    public static TheoryData<string, Answer> AnswersThatShowNothing => new()
    {
        { "message absent", Answer.Json(200, "{\"country_code\":\"JP\"}") },
        { "message empty", Answer.Json(200, "{\"message\":\"\"}") },
        { "message white space", Answer.Json(200, "{\"message\":\" \\t\\n \"}") },
        { "message null", Answer.Json(200, "{\"message\":null}") },
        { "message not a string", Answer.Json(200, "{\"message\":42}") },
        { "not JSON", Answer.Json(200, "<html>gateway</html>") },
        { "JSON array", Answer.Json(200, "[\"message\"]") },
        { "HTTP 500 with a message", Answer.Json(500, "{\"message\":\"consent please\"}") },
        { "body over 64 KiB", Answer.Json(200, "{\"message\":\"" + new string('m', 70_000) + "\"}") },
        { "never answers", Answer.Never() },
    };

    [Theory]
    [MemberData(nameof(AnswersThatShowNothing))]
    public void AnAnswerWithoutAConsentMessageLoadsTheNextSceneAndShowsNothing(string why, Answer answer)
    {
        _server.Respond = _ => answer;
        using var game = StartLaunch();
        // Taken before stepping, because the lookup searches the active scene, which is no longer
        // Launch once Boot has loaded.
        var anim = DialogAnimator(game);

        Assert.True(StepUntilBoot(game), why);

        Assert.Null(anim.CurrentClip);
        // Consent must stay unstored here: a stored 1 makes later launches skip the question
        // altogether.
        Assert.Equal(0, game.Engine.Prefs.GetInt("wynisconsent"));
        Assert.Empty(game.Attribution().Calls);
        // A failed or useless answer is not asked for a second time.
        Assert.Single(_server.Requests);
    }

    [Fact]
    public void AnAnswerStartingWithAByteOrderMarkShowsTheDialog()
    {
        // The three leading bytes are the UTF-8 byte order mark, which a JSON parser may reject
        // unless it is stripped first. The answer also shows %D_NAME% being replaced by the
        // developer's name.
        _server.Respond = _ => new Answer(200, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes("{\"message\":\"%D_NAME% asks.\"}")]);
        using var game = StartLaunch();
        var anim = DialogAnimator(game);

        Assert.True(StepUntil(game, () => anim.CurrentClip == "Show"));

        Assert.Equal("Orvo Games Ltd. asks.", Label(game, "Message").Text);
        Assert.Equal("Launch", game.ActiveScene.Name);
    }

    [Fact]
    public void SettingUpTheDialogLaysItsScrollContentOutAtOnce()
    {
        _server.Respond = _ => Answer.Json(200, "{\"message\":\"consent\"}");
        using var game = StartLaunch();
        var anim = DialogAnimator(game);
        Assert.True(StepUntil(game, () => anim.CurrentClip == "Show"));
        var contents = Object(game, "ScrollContents").GetComponent<RectTransform>()!;
        var before = contents.Rect;

        // Between frames no UI pass runs: only the dialog's own rebuild can fit the contents to the longer text.
        var longer = string.Join(" ", Enumerable.Repeat("A much longer consent text that wraps over many lines.", 30));
        // Setup is called a second time on a dialog that is already showing, and no Step follows,
        // so the checks below see only what Setup itself did.
        Object(game, "ConsentDialog").GetComponent<WynConsentDialog>()!.Setup(kDeveloper.Developer0, longer);

        Assert.Equal(longer, Label(game, "Message").Text);
        Assert.True(contents.Rect.Height > before.Height * 2, $"contents {contents.Rect.Height} px tall, {before.Height} px before");
    }

    [Theory]
    [InlineData(true, 0, "### WynOptOut : DoOptIn", "### WynOptOut : Done OptIn", "OptIn", true)]
    [InlineData(false, 1, "### WynOptOut : DoOptOut", "### WynOptOut : Done OptOut", "OptOut", false)]
    public void AChoiceInTheDialogIsStoredAppliedAndLoadsTheNextScene(bool agree, int storedOptOut, string first, string last, string attributionCall, bool submission)
    {
        _server.Respond = _ => Answer.Json(200, "{\"message\":\"%D_NAME% needs your consent. %D_NAME%.\",\"extra\":{\"a\":1}}");
        using var game = StartLaunch();
        game.InitSocial();
        var anim = DialogAnimator(game);
        Assert.True(StepUntil(game, () => anim.CurrentClip == "Show"));

        var consent = game.ActiveScene.FindComponents<WynConsent>().Single();
        Assert.Equal(WynConsent.kProgressStatus.DisplayedDialog, consent.Status);
        // Both placeholders are replaced. The name ends in a full stop and the message adds its
        // own, hence the two at the end.
        Assert.Equal("Orvo Games Ltd. needs your consent. Orvo Games Ltd..", Label(game, "Message").Text);
        var developer = Label(game, "DeveloperLine");
        Assert.Contains("Orvo Games Ltd.", developer.PlainText, StringComparison.Ordinal);
        Assert.Equal(["https://legal.example/privacy/en.php", "https://legal.example/rule/en.php"], developer.Links.Select(l => l.Id));

        // While the show clip plays the buttons do nothing.
        game.Click(Object(game, "AgreeButton"));
        game.Click(Object(game, "DisagreeButton"));
        Assert.True(anim.IsPlaying);
        Assert.Equal(0, game.Engine.Prefs.GetInt("wynisconsent"));
        Assert.Equal("Launch", game.ActiveScene.Name);

        // Clicks count only once the show clip is over, so the real choice has to wait for it.
        Assert.True(StepUntil(game, () => !anim.IsPlaying));
        game.Click(Object(game, agree ? "AgreeButton" : "DisagreeButton"));

        // Both choices store 1 here, which records that the question was answered; the choice
        // itself is in wyn_optout, 0 for agree and 1 for disagree. No Step follows the click, so
        // storing, applying and loading must be done when Click returns.
        Assert.Equal(1, game.Engine.Prefs.GetInt("wynisconsent"));
        Assert.Equal(storedOptOut, game.Engine.Prefs.GetInt("wyn_optout"));
        var lines = game.Log.Messages(LogLevel.Info).Where(m => m.StartsWith("### WynOptOut", StringComparison.Ordinal)).ToList();
        // The three middle lines are compared with themselves, so the check fixes the first line,
        // the last line and the total of five, and leaves the wording in between free.
        Assert.Equal([first, lines[1], lines[2], lines[3], last], lines);
        Assert.Equal([attributionCall], game.Attribution().Calls);
        Assert.Equal(agree, !game.Attribution().GetInstance(PrivacyGame.ApiKey).IsOptedOut);
        Assert.Equal(submission, game.GameAnalytics().IsEventSubmissionEnabled);
        Assert.Equal(agree, game.Social().AutoLogAppEventsEnabled);
        Assert.Equal(agree ? ["LDU"] : [], game.Social().DataProcessingOptions);
        Assert.Contains("Loaded scene Boot", game.Log.Messages(LogLevel.Info));
        Assert.NotEqual("Launch", game.ActiveScene.Name);
    }

    [Theory]
    [InlineData(0, "https://legal.example/more")]
    [InlineData(1, null)]
    [InlineData(2, null)]
    public void AClickOnALinkInTheConsentTextOpensOnlyWebPages(int link, string? opened)
    {
        _server.Respond = _ => Answer.Json(200, "{\"message\":\"" + ConsentMessage + "\"}");
        using var game = StartLaunch();
        var anim = DialogAnimator(game);
        Assert.True(StepUntil(game, () => anim.CurrentClip == "Show"));
        Assert.True(StepUntil(game, () => !anim.IsPlaying));
        var message = Label(game, "Message");
        // The file and script addresses are laid out as links like the first one, so it is the
        // click that has to refuse them.
        Assert.Equal(3, message.Links.Count);

        // A point just inside the label's corner lies on the message but on no link, so nothing
        // may open.
        game.ClickAt(message.RectTransform.Rect.Min + new System.Numerics.Vector2(2, 2));
        Assert.Empty(game.OpenedUrls);
        game.ClickAt(PrivacyGame.LinkPoint(message, link));

        // SingleOrDefault gives null when nothing was opened, which matches the null cases, and
        // throws if one click opened several addresses.
        Assert.Equal(opened, game.OpenedUrls.SingleOrDefault()?.ArgumentList.Single());
        Assert.Equal("Launch", game.ActiveScene.Name);
    }

    [Fact]
    public void AClickOnTheDevelopersPrivacyLinkOpensThePrivacyPage()
    {
        _server.Respond = _ => Answer.Json(200, "{\"message\":\"consent\"}");
        using var game = StartLaunch();
        var anim = DialogAnimator(game);
        Assert.True(StepUntil(game, () => anim.CurrentClip == "Show"));
        Assert.True(StepUntil(game, () => !anim.IsPlaying));

        game.ClickAt(PrivacyGame.LinkPoint(Label(game, "DeveloperLine"), 0));

        Assert.Equal(["https://legal.example/privacy/en.php"], game.OpenedUrls.Single().ArgumentList);
    }

    [Fact]
    public void AfterConsentTheLaunchSceneMovesOnAtOnceWithoutARequest()
    {
        using var game = StartLaunch(consentedBefore: true);

        // One frame is enough, because with a stored answer there is no network reply to wait for.
        game.Step();

        Assert.Contains("Loaded scene Boot", game.Log.Messages(LogLevel.Info));
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void TheRequestAsksTheTrackingPathWithACacheBustingMillisecond()
    {
        // An object without a message shows no dialog, so the launch runs on to Boot and leaves
        // one finished request to inspect.
        _server.Respond = _ => Answer.Json(200, "{}");
        using var game = StartLaunch();
        Assert.True(StepUntilBoot(game));

        var target = Assert.Single(_server.Requests);
        var match = RequestPattern().Match(target);
        Assert.True(match.Success, target);
        Assert.InRange(int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 0, 999);
        Assert.DoesNotContain("debug_area", target, StringComparison.Ordinal);
        // The debug suffix is checked on the address builder directly, since the launch request
        // must go out without it.
        Assert.EndsWith("&debug_area=FR", WynConsentDefine.GetApiUrl(kDeveloper.Developer0, debug: true), StringComparison.Ordinal);
    }

    [Fact]
    public void TheShippedLaunchSceneWithoutAConsentHostGoesStraightToBootWithOneLine()
    {
        // Drops the settings made in the constructor, so no consent host is configured. The
        // loopback server still runs, which lets the test prove that nothing contacted it.
        WynKit.Reset();
        using var game = new HeadlessHarness(s_content.Scenes, s_content.Assets, Path.Combine(_dir, "prefs.json"), bindStatics: true);
        game.StartShipped(s_content, "Launch");

        game.Step();

        Assert.Contains("Loaded scene Boot", game.Log.Messages(LogLevel.Info));
        Assert.Single(game.Log.Messages(LogLevel.Info), m => m.Contains("no consent service is configured", StringComparison.Ordinal));
        Assert.Empty(_server.Requests);
        // Boot moves on by itself; three more frames take the game to Stage1.
        game.Step(3);
        Assert.Equal("Stage1", game.ActiveScene.Name);
        Assert.Equal(0, game.Engine.Log.ErrorCount);
    }

    [Fact]
    public void AnOptOutStartLinkReachesTheLaunchScenesReceiver()
    {
        WynKit.Reset();
        using var game = new HeadlessHarness(s_content.Scenes, s_content.Assets, Path.Combine(_dir, "prefs.json"), bindStatics: true);
        // Posted before the scene starts, so the link is already waiting when the receiver comes
        // up.
        game.Engine.DeepLinks.Post("orvo://open?campaign=a&optout=1");
        game.StartShipped(s_content, "Launch");

        game.Step();

        Assert.Equal(1, game.Engine.Prefs.GetInt("wyn_optout"));
        Assert.Equal(["OptOut"], game.Attribution().Calls);
        // Looked up among the persistent objects, because the active scene may have changed during
        // the step.
        Assert.NotNull(game.Engine.Scenes.Persistent.FindObject("DeeplinkReceiver"));
    }

    [Fact]
    public void TheErrorDialogRetriesWhenSomethingShowsIt()
    {
        // Without an answer the launch scene stays until the request times out, which leaves room
        // to drive the error dialog by hand.
        _server.Respond = _ => Answer.Never();
        using var game = StartLaunch();
        var error = game.ActiveScene.FindComponents<WynConsentErrorDialog>().Single();
        Assert.False(error._mCanvasGroup!.BlocksRaycasts);

        error.Show();
        Assert.True(error._mCanvasGroup.BlocksRaycasts);
        // Waits for the show clip to end before clicking, as a player would have to.
        Assert.True(StepUntil(game, () => !error._mAnim!.IsPlaying));
        game.Click(Object(game, "RetryButton"));

        Assert.False(error._mCanvasGroup.BlocksRaycasts);
        Assert.Equal("Hide", error._mAnim!.CurrentClip);
        // The first request came from the launch and the second from the retry. It arrives over
        // the network, so frames are stepped until the server has seen it.
        Assert.True(StepUntil(game, () => _server.Requests.Count == 2));
    }

    [Fact]
    public void AnEditorRunConsentsWithoutADialog()
    {
        // Set after the constructor's reset, which would clear it, and before the scene starts.
        // The server does offer a message, so it is the editor flag that keeps the dialog away.
        WynKit.IsEditor = true;
        _server.Respond = _ => Answer.Json(200, "{\"message\":\"consent\"}");
        using var game = StartLaunch();
        var anim = DialogAnimator(game);
        Assert.True(StepUntilBoot(game));

        Assert.Null(anim.CurrentClip);
        // The same pair that agreeing in the dialog stores: answered, and not opted out.
        Assert.Equal((1, 0), (game.Engine.Prefs.GetInt("wynisconsent"), game.Engine.Prefs.GetInt("wyn_optout")));
    }

    /// <summary>
    /// Accepts 0 to 999 without leading zeros: 7 and 999 match, 007 and 1000 do not.
    /// </summary>
    [GeneratedRegex(@"^/apps/tracking/\?nocache=(0|[1-9][0-9]{0,2})$")]
    private static partial Regex RequestPattern();

    /// <summary>
    /// Searches the active scene only, so objects of the launch scene must be fetched before the
    /// game moves on.
    /// </summary>
    private static SceneObject Object(HeadlessHarness game, string name) => game.ActiveScene.FindObject(name) ?? throw new InvalidOperationException("no object " + name);

    private static Label Label(HeadlessHarness game, string name) => Object(game, name).GetComponent<Label>()!;

    private static UiAnimator DialogAnimator(HeadlessHarness game) => Object(game, "ConsentDialog").GetComponent<UiAnimator>()!;

    /// <summary>The shipped launch scene, asking the test's loopback server.</summary>
    private HeadlessHarness StartLaunch(bool consentedBefore = false)
    {
        var game = new HeadlessHarness(s_content.Scenes, s_content.Assets, Path.Combine(_dir, "prefs.json"), bindStatics: true);
        if (consentedBefore)
        {
            // Written between building the game and starting the scene, because the launch scene
            // decides by this value whether to ask.
            game.Engine.Prefs.SetInt("wynisconsent", 1);
        }

        return game.StartShipped(s_content, "Launch");
    }

    /// <summary>
    /// Reads the log instead of the active scene's name, because Boot soon hands over to another
    /// scene and a check between frames could miss it.
    /// </summary>
    private static bool StepUntilBoot(HeadlessHarness game) => StepUntil(game, () => game.Log.Messages(LogLevel.Info).Contains("Loaded scene Boot"));

    /// <summary>Steps frames while the request runs on the network; the wall-clock bound only stops a hung test.</summary>
    private static bool StepUntil(HeadlessHarness game, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // The condition is tested before the first step, so one that already holds costs no frame.
        // Running out of time returns false instead of throwing, so callers must assert the
        // result.
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            game.Step();
        }

        return true;
    }
}
