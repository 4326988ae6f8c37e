/*
 * Runs the opt-out toggle, the start-up step and the consent links against the shipped settings
 * panel and the local service layers resolved from the game's project scope. StartToggle stores
 * the two preferences, starts the panel scene and returns its toggle; the tests then click by
 * screen position or call the static WynOptOut and WynConsent methods. Results are read from the
 * preferences, the log and the calls recorded by the attribution, analytics and social layers.
 * WynKit is reset before and after each test because its state is static.
 */
using System.Numerics;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;
using Orvo.Platform.UI;
using Wyn;
using Wyn.Consent;
using Wyn.OptOut;

namespace Orvo.Game.Tests.Privacy.OptOut;

[Collection("Statics")]
public sealed class WynOptOutTests : IDisposable
{
    /// <summary>
    /// Expected log of one complete opt-out, in order: a start line, one line per service, an end
    /// line.
    /// </summary>
    private static readonly string[] s_optOutLines =
    [
        "### WynOptOut : DoOptOut", "### WynOptOut : TenjinOptOut", "### WynOptOut : GameAnalyticsOptOut",
        "### WynOptOut : FacebookOptOut", "### WynOptOut : Done OptOut",
    ];

    /// <summary>
    /// Compared letter for letter with the log, so the spelling GameAnalyticeOptIn must stay equal
    /// to what the code writes.
    /// </summary>
    private static readonly string[] s_optInLines =
    [
        "### WynOptOut : DoOptIn", "### WynOptOut : TenjinOptIn", "### WynOptOut : GameAnalyticeOptIn",
        "### WynOptOut : FacebookOptIn", "### WynOptOut : Done OptIn",
    ];

    /// <summary>
    /// xUnit creates a new instance of the class for each test case; a static field loads the
    /// content once for all of them.
    /// </summary>
    private static readonly Orvo.Platform.Content.ContentSet s_content = PrivacyGame.ShippedContent();

    /// <summary>
    /// Assigned inside the tests, since scenes and preferences differ. Dispose checks for null in
    /// case a test fails before the assignment.
    /// </summary>
    private HeadlessHarness _game = null!;

    public WynOptOutTests() => WynKit.Reset();

    public void Dispose()
    {
        _game?.Dispose();
        WynKit.Reset();
    }

    [Fact]
    public void TheToggleIsHiddenUntilConsentWasAnswered()
    {
        var toggle = StartToggle(consent: 0, optOut: 0);

        Assert.False(toggle.Owner.ActiveSelf);
    }

    [Fact]
    public void ClickingTheToggleTwiceRunsTheFullOptOutThenOptInAndReturns()
    {
        var toggle = StartToggle(consent: 1, optOut: 0);
        // The social layer must finish initialising before the first click; otherwise its step
        // only logs and the expected SetDataProcessingOptions calls would be missing.
        _game.InitSocial();
        Assert.Equal((true, false), (toggle._mBtnOnObject!.ActiveSelf, toggle._mBtnOffObject!.ActiveSelf));

        _game.Click(toggle.Owner);
        Assert.Equal((false, true), (toggle._mBtnOnObject.ActiveSelf, toggle._mBtnOffObject.ActiveSelf));
        Assert.Equal(1, _game.Engine.Prefs.GetInt("wyn_optout"));
        // The click must also save the preferences, not leave the change pending.
        Assert.False(_game.Engine.Prefs.IsDirty);
        Assert.True(_game.Attribution().GetInstance(PrivacyGame.ApiKey).IsOptedOut);
        Assert.False(_game.GameAnalytics().IsEventSubmissionEnabled);
        Assert.False(_game.Social().AutoLogAppEventsEnabled);
        _game.Click(toggle.Owner);

        Assert.Equal((true, false), (toggle._mBtnOnObject.ActiveSelf, toggle._mBtnOffObject.ActiveSelf));
        Assert.Equal(0, _game.Engine.Prefs.GetInt("wyn_optout"));
        Assert.Equal([.. s_optOutLines, .. s_optInLines], KitLines());
        Assert.Equal(["OptOut", "OptIn"], _game.Attribution().Calls);
        Assert.Equal(["SetEnabledEventSubmission false", "SetEnabledEventSubmission true"], _game.GameAnalytics().Calls);
        // The recorded Init call carries arguments; cutting it down to "Init" keeps the
        // expectation independent of them. InitComplete has no space after "Init" and passes
        // through unchanged.
        Assert.Equal(
            ["Init", "InitComplete", "SetDataProcessingOptions []", "SetAutoLogAppEventsEnabled false", "SetDataProcessingOptions [LDU] 1 1000", "SetAutoLogAppEventsEnabled true"],
            _game.Social().Calls.Select(c => c.StartsWith("Init ", StringComparison.Ordinal) ? "Init" : c));
    }

    [Fact]
    public void AStoredTwoCountsAsOptedInAndAnUninitialisedSocialSdkOnlyLogs()
    {
        // InitSocial is not called here, so the social layer stays uninitialised: the opt-in line
        // is logged but no call reaches it. The stored 2 shows that a non-zero value alone does
        // not mean opted out.
        StartToggle(consent: 1, optOut: 2);

        Assert.False(WynOptOut.NeedOptOut());
        WynOptOut.FacebookOptInOrOut();

        Assert.Equal(["### WynOptOut : FacebookOptIn"], KitLines());
        Assert.Empty(_game.Social().Calls);
    }

    [Fact]
    public void WithoutAnApiKeyTheAttributionLayerIsSkippedWithOneWarning()
    {
        // With a null key both runs skip attribution, yet analytics still gets its two calls, one
        // per run. The warning appears once, not once per run.
        StartToggle(consent: 1, optOut: 0, apiKey: null);

        WynOptOut.DoOptOut();
        WynOptOut.DoOptIn();

        Assert.Empty(_game.Attribution().Calls);
        Assert.Single(_game.Log.Messages(LogLevel.Warning), m => m.Contains("no attribution API key", StringComparison.Ordinal));
        Assert.Equal(2, _game.GameAnalytics().Calls.Count);
    }

    /// <summary>
    /// After consent, the stored choice is applied either way. Before consent, only a stored
    /// opt-out is applied: (0, 1) gives OptOut, while (0, 0) calls nothing, so the expected first
    /// call is null.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "### WynConsent 起動時 DoOptInOrOut", "OptIn")]
    [InlineData(1, 1, "### WynConsent 起動時 DoOptInOrOut", "OptOut")]
    [InlineData(0, 1, "### WynConsent 同意前なので処理なし", "OptOut")]
    [InlineData(0, 0, "### WynConsent 同意前なので処理なし", null)]
    public void TheStartUpStepAppliesTheStoredChoiceAndBeforeConsentOnlyAnOptOut(int consent, int optOut, string line, string? firstCall)
    {
        StartToggle(consent, optOut);

        WynConsent.DoOptInOrOut();

        Assert.Contains(line, _game.Log.Messages(LogLevel.Info));
        Assert.Equal(firstCall, _game.Attribution().Calls.FirstOrDefault());
        // The extra line belongs to the one case where an opt-out is applied before consent, (0,
        // 1); it must be absent in the other three.
        Assert.Equal(consent == 0 && optOut == 1, _game.Log.Messages(LogLevel.Info).Contains("ただし、設定画面からオプトアウトしてる可能性もあるので、オプトアウト状態だったらオプトアウトだけさせる"));
    }

    /// <summary>
    /// Only http and https ids may open. The others cover a file path, a script scheme and shell
    /// syntax.
    /// </summary>
    [Theory]
    [InlineData("https://legal.example/privacy/en.php", true)]
    [InlineData("http://legal.example/rule/en.php", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("x; rm -rf ~ #", false)]
    [InlineData("`reboot`", false)]
    public void AConsentLinkOpensOnlyWebPages(string id, bool opens)
    {
        Label label = null!;
        _game = new HeadlessHarness(new CodeSceneSource().Add("S", scene =>
        {
            var canvas = Canvas(scene);
            var obj = scene.CreateObject("Text", canvas.Transform);
            obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 200));
            label = obj.AddComponent<Label>();
            // Escapes quotes so that an id containing one could not end the link attribute early.
            label.Text = "Read <link=\"" + id.Replace("\"", "&quot;", StringComparison.Ordinal) + "\">this page</link> first.";
            obj.AddComponent<WynConsentLink>();
        }), bindStatics: true).Start("S", PrivacyGame.Services());
        _game.Step();

        // Just inside the label's corner but away from the link's glyphs: a click on the label
        // alone must open nothing.
        _game.ClickAt(label.RectTransform.Rect.Max - new Vector2(2, 2));
        Assert.Empty(_game.OpenedUrls);
        _game.ClickAt(PrivacyGame.LinkPoint(label, 0));

        Assert.Equal(opens, _game.OpenedUrls.Count == 1);
        if (opens)
        {
            // The id must arrive as one single argument, unchanged.
            Assert.Equal([id], _game.OpenedUrls[0].ArgumentList);
        }
    }

    /// <summary>
    /// Parent for objects that are clicked by screen position; it gives them a 1080 by 1920
    /// reference size to be laid out against.
    /// </summary>
    private static SceneObject Canvas(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        var settings = canvas.AddComponent<Canvas>();
        (settings.ReferenceWidth, settings.ReferenceHeight, settings.MatchWidthOrHeight) = (1080, 1920, 0.5f);
        canvas.AddComponent<RectTransform>();
        return canvas;
    }

    /// <summary>The shipped settings panel on a canvas.</summary>
    private WynOptOutButton StartToggle(int consent, int optOut, string? apiKey = PrivacyGame.ApiKey)
    {
        // The harness is built first because it owns the preferences, but the scene starts only
        // after both values are stored, so the panel comes up with them. A null apiKey starts the
        // attribution layer without a key.
        _game = new HeadlessHarness(new CodeSceneSource().Add("S", scene => scene.Instantiate(s_content.Templates.Get("SettingsPanel"), Canvas(scene).Transform)), bindStatics: true);
        _game.Engine.Prefs.SetInt("wynisconsent", consent);
        _game.Engine.Prefs.SetInt("wyn_optout", optOut);
        _game.Start("S", PrivacyGame.Services(apiKey));
        _game.Step();
        // The search must also find an inactive toggle, since the hidden case relies on it. Single
        // fails if the panel holds none or several.
        return _game.ActiveScene.FindComponents<WynOptOutButton>().Single();
    }

    /// <summary>
    /// Keeps log order and drops other lines, such as those of WynConsent, so that whole sequences
    /// can be compared.
    /// </summary>
    private List<string> KitLines() => [.. _game.Log.Messages(LogLevel.Info).Where(m => m.StartsWith("### WynOptOut", StringComparison.Ordinal))];
}
