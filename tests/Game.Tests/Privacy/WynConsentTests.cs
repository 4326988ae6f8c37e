/*
 * Plays the launch scene's consent flow against a loopback HTTP server: request the message, show
 * the dialog if there is one, store and apply the answer, then load the next scene. The
 * constructor points the static WynKit at that server and at recording SDKs, so it has to run
 * before StartLaunch builds the scene. StartLaunch also fills the component fields which the tests
 * drive and inspect. As the request runs in real time, StepUntil keeps stepping frames until a
 * condition holds.
 */
using System.Text.RegularExpressions;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;
using Orvo.Platform.Tests.Net;
using Wyn;
using Wyn.Consent;
using Answer = Orvo.Platform.Tests.Net.LoopbackHttpServer.Answer;

namespace Orvo.Game.Tests.Privacy;

[Collection("Statics")]
public sealed partial class WynConsentTests : IDisposable
{
    private readonly LoopbackHttpServer _server = new();
    private readonly WynLocalSdks _sdks = new();
    /// <summary>
    /// This field and the four after it are assigned while the Launch scene is built, so they are
    /// null until StartLaunch has run.
    /// </summary>
    private WynConsent _consent = null!;
    private WynConsentDialog _dialog = null!;
    private FakeLabel _message = null!;
    private FakeLabel _developerLine = null!;
    private FakeAnimator _dialogAnim = null!;

    /// <summary>
    /// Developer 0 gets the loopback server as consent host, developer 1 an empty host, which means
    /// no service. The half-second time-out lets the unanswered request end quickly.
    /// </summary>
    public WynConsentTests()
    {
        WynKit.Sdks = _sdks;
        WynKit.IsEditor = false;
        WynKit.Settings = new WynPrivacySettings(
            [new("Orvo Games Ltd.", _server.BaseUrl, "https://legal.example"), new("Other", "", "https://other.example")],
            ConsentTimeoutSeconds: 0.5);
    }

    /// <summary>
    /// The settings and SDKs are static and would otherwise carry over into later test classes.
    /// </summary>
    public void Dispose()
    {
        WynKit.Settings = WynPrivacySettings.Default;
        WynKit.Sdks = new WynLocalSdks();
        _server.Dispose();
    }

    /// <summary>
    /// Cases fall into four groups: no usable message text, a body that is not a JSON object, a
    /// failed transfer and no reply. Status 500 is refused even with a good message, and 70,000
    /// characters exceed the 65,536-byte limit.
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

    /// <summary>
    /// A failed check must not count as an answer: the consent preference stays 0 and no SDK is
    /// called, so the player can be asked again. Exactly one request shows that the failure is not
    /// retried by itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(AnswersThatShowNothing))]
    public void AnAnswerWithoutAConsentMessageLoadsTheNextSceneAndShowsNothing(string why, Answer answer)
    {
        // Set before the launch, because the scene sends its request without further action by the
        // test.
        _server.Respond = _ => answer;
        using var game = StartLaunch();

        Assert.True(StepUntilNextScene(game), why);

        Assert.Empty(_dialogAnim.Triggers);
        Assert.Equal(0, game.Engine.Prefs.GetInt("wynisconsent"));
        Assert.Empty(_sdks.Calls);
        Assert.Single(_server.Requests);
    }

    /// <summary>
    /// Both cases press both buttons, in opposite order, so the first accepted choice must win and
    /// the second press must change nothing.
    /// </summary>
    [Theory]
    [InlineData(true, 0, "### WynOptOut : DoOptIn", "### WynOptOut : Done OptIn", "attribution.optIn")]
    [InlineData(false, 1, "### WynOptOut : DoOptOut", "### WynOptOut : Done OptOut", "attribution.optOut")]
    public void AChoiceInTheDialogIsStoredAppliedAndLoadsTheNextScene(bool agree, int storedOptOut, string first, string last, string attributionCall)
    {
        // The placeholder occurs twice and both places must be filled. The name ends in a period
        // and so does the text, hence the two periods expected below. The unknown "extra" object
        // must be ignored.
        _server.Respond = _ => Answer.Json(200, "{\"message\":\"%D_NAME% needs your consent. %D_NAME%.\",\"extra\":{\"a\":1}}");
        using var game = StartLaunch();
        Assert.True(StepUntil(game, () => _dialogAnim.Triggers.Count > 0));

        Assert.Equal(["Show"], _dialogAnim.Triggers);
        Assert.Equal(WynConsent.kProgressStatus.DisplayedDialog, _consent.Status);
        Assert.Equal("Orvo Games Ltd. needs your consent. Orvo Games Ltd..", _message.Text);
        Assert.Equal("By Orvo Games Ltd.: <link=\"https://legal.example/privacy/en.php\">Privacy</link> <link=\"https://legal.example/rule/en.php\">Terms</link>", _developerLine.Text);

        // Before the show animation's last frame the buttons do nothing.
        _dialog.OnClickAgree();
        _dialog.OnClickDisagree();
        // Two frames give a wrongly accepted click the chance to start a scene load before the
        // checks.
        game.Step(2);
        Assert.Equal(0, game.Engine.Prefs.GetInt("wynisconsent"));
        Assert.Null(game.Engine.Scenes.PendingLoad);
        Assert.Equal("Launch", game.ActiveScene.Name);

        // The test raises the animation's last-frame event by hand; from here on the buttons
        // react.
        _dialog.DidShow_FrameEvent();
        if (agree)
        {
            _dialog.OnClickAgree();
            _dialog.OnClickDisagree();
        }
        else
        {
            _dialog.OnClickDisagree();
            _dialog.OnClickAgree();
        }

        // wynisconsent records that the question was answered, so it is 1 after disagreeing too;
        // wyn_optout holds which answer was given.
        Assert.Equal(1, game.Engine.Prefs.GetInt("wynisconsent"));
        Assert.Equal(storedOptOut, game.Engine.Prefs.GetInt("wyn_optout"));
        var lines = game.Log.Messages(LogLevel.Info).Where(m => m.StartsWith("### WynOptOut", StringComparison.Ordinal)).ToList();
        Assert.Equal(first, lines[0]);
        Assert.Equal(last, lines[^1]);
        // A start line, three service lines and an end line. A second accepted click would add
        // more.
        Assert.Equal(5, lines.Count);
        Assert.Equal(attributionCall, _sdks.Calls[0]);

        game.Step();
        Assert.Equal("Next", game.ActiveScene.Name);
        // LoadCount includes the Launch scene itself, so taking one off leaves a single load of
        // Next.
        Assert.Equal(1, game.Engine.Scenes.LoadCount - 1);
    }

    [Fact]
    public void AfterConsentTheLaunchSceneMovesOnAtOnceWithoutARequest()
    {
        // Respond is left unset here, since no request may reach the server.
        using var game = StartLaunch(consentedBefore: true);

        game.Step();

        Assert.Equal("Next", game.ActiveScene.Name);
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void TheRequestAsksTheTrackingPathWithACacheBustingMillisecond()
    {
        // An empty object has no message, so the scene moves on once the request has been
        // answered.
        _server.Respond = _ => Answer.Json(200, "{}");
        using var game = StartLaunch();
        Assert.True(StepUntilNextScene(game));

        var target = Assert.Single(_server.Requests);
        var match = RequestPattern().Match(target);
        Assert.True(match.Success, target);
        Assert.InRange(int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 0, 999);
        // The area parameter may appear only when the URL is built with debug set to true.
        Assert.DoesNotContain("debug_area", target, StringComparison.Ordinal);
        Assert.EndsWith("&debug_area=FR", WynConsentDefine.GetApiUrl(kDeveloper.Developer0, debug: true), StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutAConfiguredServiceTheCheckEndsAtOnceWithOneLine()
    {
        // Developer 1 has an empty consent host, so one frame is enough: there is nothing to wait
        // for.
        using var game = StartLaunch(developer: kDeveloper.Developer1);

        game.Step();

        Assert.Equal("Next", game.ActiveScene.Name);
        Assert.Single(game.Log.Messages(LogLevel.Info), m => m.Contains("no consent service is configured", StringComparison.Ordinal));
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void TheErrorDialogRetriesWhenSomethingShowsIt()
    {
        _server.Respond = _ => Answer.Never();
        using var game = StartLaunch();
        var error = game.ActiveScene.FindComponents<WynConsentErrorDialog>().Single();
        var blocker = (FakeBlocker)error._mCanvasGroup!;
        // StartLaunch sets the blocker to true, so reading false here proves that the component
        // cleared it on start.
        Assert.False(blocker.BlocksRaycasts);

        error.Show();
        Assert.True(blocker.BlocksRaycasts);
        error.OnClickRetry();

        Assert.False(blocker.BlocksRaycasts);
        Assert.Equal(["Show", "Hide"], ((FakeAnimator)error._mAnim!).Triggers);
        // One request from the launch and one from the retry.
        Assert.True(StepUntil(game, () => _server.Requests.Count == 2));
    }

    [Fact]
    public void AnEditorRunConsentsWithoutADialog()
    {
        // The server does offer a message, so the missing dialog is due to the editor flag alone;
        // the result is stored as consent without opt-out.
        WynKit.IsEditor = true;
        try
        {
            _server.Respond = _ => Answer.Json(200, "{\"message\":\"consent\"}");
            using var game = StartLaunch();
            Assert.True(StepUntilNextScene(game));

            Assert.Empty(_dialogAnim.Triggers);
            Assert.Equal((1, 0), (game.Engine.Prefs.GetInt("wynisconsent"), game.Engine.Prefs.GetInt("wyn_optout")));
        }
        finally
        {
            // The flag is static, so it is put back even when an assertion throws.
            WynKit.IsEditor = false;
        }
    }

    /// <summary>
    /// Accepts 0 to 999 without leading zeros, and nothing after it: 7 matches, 007 does not.
    /// </summary>
    [GeneratedRegex(@"^/apps/tracking/\?nocache=(0|[1-9][0-9]{0,2})$")]
    private static partial Regex RequestPattern();

    /// <summary>
    /// Builds the consent object with its dialog and error dialog as children, plus an empty Next
    /// scene to move on to.
    /// </summary>
    private HeadlessHarness StartLaunch(bool consentedBefore = false, kDeveloper developer = kDeveloper.Developer0)
    {
        var scenes = new CodeSceneSource()
            .Add("Launch", scene =>
            {
                var root = scene.CreateObject("Consent");
                _consent = root.AddComponent<WynConsent>();
                _consent.LaunchSceneName = "Next";
                _consent.DeveloperType = developer;
                var dialogObj = scene.CreateObject("ConsentDialog", root.Transform);
                // No field of the dialog is set to this animator, unlike the error dialog's, so
                // the dialog has to find it by itself.
                _dialogAnim = dialogObj.AddComponent<FakeAnimator>();
                _dialog = dialogObj.AddComponent<WynConsentDialog>();
                _message = scene.CreateObject("Message", dialogObj.Transform).AddComponent<FakeLabel>();
                _developerLine = scene.CreateObject("Developer", dialogObj.Transform).AddComponent<FakeLabel>();
                _developerLine.Text = "By %D_NAME%: <link=\"%P_LINK%\">Privacy</link> <link=\"%T_LINK%\">Terms</link>";
                _dialog._mMessageText = _message;
                _dialog._mDeveloperText = _developerLine;
                var errorObj = scene.CreateObject("ErrorDialog", root.Transform);
                var error = errorObj.AddComponent<WynConsentErrorDialog>();
                error._mAnim = errorObj.AddComponent<FakeAnimator>();
                var blocker = errorObj.AddComponent<FakeBlocker>();
                blocker.BlocksRaycasts = true;
                error._mCanvasGroup = blocker;
            })
            .Add("Next", _ => { });
        var game = new HeadlessHarness(scenes);
        if (consentedBefore)
        {
            // Must be stored before Start, as the launch scene decides from it whether to send a
            // request.
            game.Engine.Prefs.SetInt("wynisconsent", 1);
        }

        return game.Start("Launch");
    }

    private static bool StepUntilNextScene(HeadlessHarness game) => StepUntil(game, () => game.ActiveScene.Name == "Next");

    /// <summary>Steps frames while the request runs on the network; the wall-clock bound only stops a hung test.</summary>
    private static bool StepUntil(HeadlessHarness game, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            game.Step();
            // Stepped frames take almost no real time, while the request and its time-out do; the
            // pause lets them progress.
            Thread.Sleep(1);
        }

        return true;
    }
}
