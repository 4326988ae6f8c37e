/*
 * Checks the opt-out toggle, the start-up step and the consent links with hand-built scenes and
 * the recording WynLocalSdks in place of the service layers. StartToggle stores the preferences,
 * starts a scene with one toggle and returns it; the tests call its OnClick or the static
 * WynOptOut and WynConsent methods directly. Outcomes are read from the preferences, the log and
 * the call list in _sdks. WynKit.Sdks is static, so the constructor sets it and Dispose replaces
 * it.
 */
using System.Numerics;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;
using Wyn;
using Wyn.Consent;
using Wyn.OptOut;

namespace Orvo.Game.Tests.Privacy;

[Collection("Statics")]
public sealed class WynOptOutTests : IDisposable
{
    /// <summary>
    /// One complete opt-out in log order; the services run between the start and end lines.
    /// </summary>
    private static readonly string[] s_optOutLines =
    [
        "### WynOptOut : DoOptOut", "### WynOptOut : TenjinOptOut", "### WynOptOut : GameAnalyticsOptOut",
        "### WynOptOut : FacebookOptOut", "### WynOptOut : Done OptOut",
    ];

    /// <summary>
    /// Matched exactly against the log, GameAnalyticeOptIn included.
    /// </summary>
    private static readonly string[] s_optInLines =
    [
        "### WynOptOut : DoOptIn", "### WynOptOut : TenjinOptIn", "### WynOptOut : GameAnalyticeOptIn",
        "### WynOptOut : FacebookOptIn", "### WynOptOut : Done OptIn",
    ];

    /// <summary>
    /// The social SDK counts as initialised by default, so that a full run reaches all three
    /// services; one test turns it off.
    /// </summary>
    private readonly WynLocalSdks _sdks = new() { SocialIsInitialized = true };
    private HeadlessHarness _game = null!;

    public WynOptOutTests() => WynKit.Sdks = _sdks;

    public void Dispose()
    {
        _game?.Dispose();
        WynKit.Sdks = new WynLocalSdks();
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
        Assert.Equal((true, false), (toggle._mBtnOnObject!.ActiveSelf, toggle._mBtnOffObject!.ActiveSelf));

        // Calls the handler directly, so no canvas or screen position is needed.
        toggle.OnClick();
        Assert.Equal((false, true), (toggle._mBtnOnObject.ActiveSelf, toggle._mBtnOffObject.ActiveSelf));
        Assert.Equal(1, _game.Engine.Prefs.GetInt("wyn_optout"));
        Assert.False(_game.Engine.Prefs.IsDirty);
        toggle.OnClick();

        Assert.Equal((true, false), (toggle._mBtnOnObject.ActiveSelf, toggle._mBtnOffObject.ActiveSelf));
        Assert.Equal(0, _game.Engine.Prefs.GetInt("wyn_optout"));
        Assert.Equal([.. s_optOutLines, .. s_optInLines], KitLines());
        // Per click the order is attribution, analytics, social. Social gets two calls, first the
        // data-processing options and then auto-logging: opting out passes an empty list, opting
        // in passes LDU with 1 and 1000.
        Assert.Equal(
            [
                "attribution.optOut", "gameAnalytics.eventSubmission False", "social.dataProcessing [] 0 0", "social.autoLog False",
                "attribution.optIn", "gameAnalytics.eventSubmission True", "social.dataProcessing [LDU] 1 1000", "social.autoLog True",
            ],
            _sdks.Calls);
    }

    [Fact]
    public void AStoredTwoCountsAsOptedInAndAnUninitialisedSocialSdkOnlyLogs()
    {
        StartToggle(consent: 1, optOut: 2);
        // Turned off after the scene has started; the flag is read when the opt-in or opt-out
        // runs. The empty call list at the end also shows that starting the toggle calls no SDK.
        _sdks.SocialIsInitialized = false;

        Assert.False(WynOptOut.NeedOptOut());
        WynOptOut.FacebookOptInOrOut();

        Assert.Equal(["### WynOptOut : FacebookOptIn"], KitLines());
        Assert.Empty(_sdks.Calls);
    }

    /// <summary>
    /// The first two rows have consent, so the stored choice is applied in both directions. Without
    /// it only a stored opt-out acts: (0, 1) calls attribution.optOut, (0, 0) nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "### WynConsent 起動時 DoOptInOrOut", "attribution.optIn")]
    [InlineData(1, 1, "### WynConsent 起動時 DoOptInOrOut", "attribution.optOut")]
    [InlineData(0, 1, "### WynConsent 同意前なので処理なし", "attribution.optOut")]
    [InlineData(0, 0, "### WynConsent 同意前なので処理なし", null)]
    public void TheStartUpStepAppliesTheStoredChoiceAndBeforeConsentOnlyAnOptOut(int consent, int optOut, string line, string? firstCall)
    {
        StartToggle(consent, optOut);

        WynConsent.DoOptInOrOut();

        Assert.Contains(line, _game.Log.Messages(LogLevel.Info));
        Assert.Equal(firstCall, _sdks.Calls.FirstOrDefault());
        Assert.Equal(consent == 0 && optOut == 1, _game.Log.Messages(LogLevel.Info).Contains("ただし、設定画面からオプトアウトしてる可能性もあるので、オプトアウト状態だったらオプトアウトだけさせる"));
    }

    /// <summary>
    /// The scheme decides: http and https open, while file, javascript and plain command text do
    /// not.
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
        FakeLabel label = null!;
        WynConsentLink link = null!;
        _game = new HeadlessHarness(new CodeSceneSource().Add("S", scene =>
        {
            var obj = scene.CreateObject("Text");
            label = obj.AddComponent<FakeLabel>();
            link = obj.AddComponent<WynConsentLink>();
        })).Start("S");
        // Defines the clickable area by hand: the point (50, 20) used below lies inside it, (300,
        // 300) outside.
        label.Links.Add((new Vector2(10, 10), new Vector2(100, 40), id));

        _game.Press(new Vector2(300, 300));
        link.OnPointerClick();
        Assert.Empty(_game.OpenedUrls);

        // OnPointerClick takes no position, so the pointer has to be moved and a frame stepped
        // before the call.
        _game.Pointer.MoveTo(new Vector2(50, 20));
        _game.Step();
        link.OnPointerClick();

        Assert.Equal(opens, _game.OpenedUrls.Count == 1);
        if (opens)
        {
            // The address must be passed on as one unaltered argument.
            Assert.Equal([id], _game.OpenedUrls[0].ArgumentList);
        }
    }

    /// <summary>
    /// The toggle variable is filled when scene S is built, so it can be returned only after Start.
    /// Both preferences are stored before that, because the toggle's visibility and its on and off
    /// objects depend on them.
    /// </summary>
    private WynOptOutButton StartToggle(int consent, int optOut)
    {
        WynOptOutButton toggle = null!;
        _game = new HeadlessHarness(new CodeSceneSource().Add("S", scene =>
        {
            var obj = scene.CreateObject("Toggle");
            toggle = obj.AddComponent<WynOptOutButton>();
            toggle._mBtnOnObject = scene.CreateObject("On", obj.Transform);
            toggle._mBtnOffObject = scene.CreateObject("Off", obj.Transform);
        }));
        _game.Engine.Prefs.SetInt("wynisconsent", consent);
        _game.Engine.Prefs.SetInt("wyn_optout", optOut);
        _game.Start("S");
        _game.Step();
        return toggle;
    }

    /// <summary>
    /// Filters by prefix and keeps the order, so WynConsent's own lines do not disturb the
    /// comparison.
    /// </summary>
    private List<string> KitLines() => [.. _game.Log.Messages(LogLevel.Info).Where(m => m.StartsWith("### WynOptOut", StringComparison.Ordinal))];
}
