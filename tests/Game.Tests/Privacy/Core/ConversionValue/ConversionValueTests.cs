/*
 * Checks how counts of shown ads and purchases become a conversion value, and how WynTenjin
 * forwards that value to the attribution service. IncrementValueCount on the WynCVController
 * singleton stores the count in the prefs, works the value out again and passes it on if it
 * changed. The constructor resets the static state and starts a scene whose one object carries the
 * WynTenjin bridge; the controller is first used inside the tests, so prefs written before that
 * are picked up. A manual clock moves through the 24-hour forwarding window without waiting.
 */
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;
using Wyn;
using Wyn.Core.Bridge;
using Wyn.Core.ConversionValue;
using static Wyn.Core.ConversionValue.WynCVDefine;

namespace Orvo.Game.Tests.Privacy.Core.ConversionValue;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters here because WynKit, the
/// controller and the bridge are reached through statics.
/// </summary>
[Collection("Statics")]
public sealed class ConversionValueTests : IDisposable
{
    private readonly ManualClock _clock = new(new DateTimeOffset(2025, 3, 1, 9, 0, 0, TimeSpan.Zero));
    private readonly HeadlessHarness _game;
    /// <summary>
    /// Stays 0 where a test wants to see the calls made by Init; the others set it after Init to
    /// leave those out.
    /// </summary>
    private int _attributionCallsBefore;

    public ConversionValueTests()
    {
        WynKit.Reset();
        WynKit.Clock = _clock;
        // Drops a controller left by an earlier test, which would still hold that test's counts.
        Singleton<WynCVController>.ResetForNewRun();
        _game = new HeadlessHarness(new CodeSceneSource().Add("S", scene => scene.CreateObject("Bridge").AddComponent<WynTenjin>()), bindStatics: true);
        _game.Start("S", PrivacyGame.Services());
    }

    public void Dispose()
    {
        _game.Dispose();
        Singleton<WynCVController>.ResetForNewRun();
        WynKit.Reset();
    }

    /// <summary>
    /// An interstitial is worth 2 and a reward 4, so 15 interstitials and one reward give 30 + 4 =
    /// 34. Banners weigh far less and fractions are cut off: 10 give 0 and 17 give 1. One purchase
    /// gives 63, and large counts stay at 63.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(10, 0, 0, 0, 0, 0)]
    [InlineData(0, 0, 1, 0, 0, 2)]
    [InlineData(0, 0, 0, 1, 0, 4)]
    [InlineData(0, 15, 0, 0, 0, 4)]
    [InlineData(0, 0, 15, 1, 0, 34)]
    [InlineData(0, 0, 0, 0, 1, 63)]
    [InlineData(1000, 1000, 1000, 1000, 1000, 63)]
    [InlineData(17, 0, 0, 0, 0, 1)]
    public void TheFormulaMatchesTheTable(int banner, int rectangle, int interstitial, int reward, int purchase, int expected)
    {
        var counts = new WynCVCountData { DispayBanner = banner, DispayRectangle = rectangle, DispayInterstitial = interstitial, DispayReward = reward, Purchase = purchase };

        Assert.Equal(expected, WynCVCalculator.Calc(counts));
    }

    [Fact]
    public void ABannerIsCountedAndStoredButLeavesTheValueAlone()
    {
        var updates = new List<int>();
        WynTenjin.I!.Init(PrivacyGame.ApiKey, enableUpdateConversionValue: true, conversionValue: 0);
        _attributionCallsBefore = _game.Attribution().Calls.Count;
        WynCVController.I.DelegateOnUpdateValue = updates.Add;

        WynCVController.I.IncrementValueCount(kValueType.DispayBanner);

        // The key is spelled out in full because stored counts are found by it: a changed key
        // would start them again from zero.
        Assert.Equal("wyncorewyncvcalculatordispaybannercount", WynCVCounter.GetValueCountPrefsKey(kValueType.DispayBanner));
        Assert.Equal(1, _game.Engine.Prefs.GetInt("wyncorewyncvcalculatordispaybannercount"));
        Assert.Empty(updates);
        Assert.Empty(Calls);
    }

    [Fact]
    public void AnInterstitialChangesTheValueAndForwardsIt()
    {
        var updates = new List<int>();
        WynTenjin.I!.Init(PrivacyGame.ApiKey, enableUpdateConversionValue: true, conversionValue: 0);
        _attributionCallsBefore = _game.Attribution().Calls.Count;
        WynCVController.I.DelegateOnUpdateValue = updates.Add;

        WynCVController.I.IncrementValueCount(kValueType.DispayInterstitial);

        Assert.Equal([2], updates);
        Assert.Equal(["UpdateConversionValue 2"], Calls);
        Assert.Equal(2, WynCVController.I.GetValue());
    }

    [Fact]
    public void StoredCountsAreReadAtConstruction()
    {
        // Written before the first use of WynCVController.I, since construction is when the counts
        // are read. Two rewards at 4 each give 8.
        _game.Engine.Prefs.SetInt(WynCVCounter.GetValueCountPrefsKey(kValueType.DispayReward), 2);

        Assert.Equal(8, WynCVController.I.GetValue());
    }

    [Fact]
    public void ValuesAreForwardedForTwentyFourHoursFromTheFirstUpdate()
    {
        var bridge = WynTenjin.I!;
        bridge.Init(PrivacyGame.ApiKey, enableUpdateConversionValue: true, conversionValue: 3);
        Assert.Equal(["Connect", "UpdateConversionValue 3"], Calls);
        Assert.True(_game.Engine.Prefs.HasKey(WynTenjin._PrefsLaunchDateTimeKey));

        // Init's update opened the window. 23.9 hours later the value 4 still passes; another 1.1
        // hours make 25, so 5 is dropped.
        _clock.Now = _clock.Now.AddHours(23.9);
        bridge.UpdateConversionValue(4);
        _clock.Now = _clock.Now.AddHours(1.1);
        bridge.UpdateConversionValue(5);

        Assert.Equal(["Connect", "UpdateConversionValue 3", "UpdateConversionValue 4"], Calls);
    }

    [Fact]
    public void AnUndecodableLaunchTimeStartsTheWindowAgain()
    {
        // This text is no number, so Init treats the window as not yet started: it sends the value
        // and stores a readable time.
        _game.Engine.Prefs.SetString(WynTenjin._PrefsLaunchDateTimeKey, "yesterday");
        var bridge = WynTenjin.I!;

        bridge.Init(PrivacyGame.ApiKey, enableUpdateConversionValue: true, conversionValue: 7);

        Assert.Contains("UpdateConversionValue 7", Calls);
        Assert.True(long.TryParse(_game.Engine.Prefs.GetString(WynTenjin._PrefsLaunchDateTimeKey), out _));
    }

    [Fact]
    public void BeforeInitOrWithForwardingOffNothingIsSent()
    {
        var bridge = WynTenjin.I!;
        // Calls made before Init are dropped, not queued: neither shows up after the connection is
        // made.
        bridge.SendEvent("purchase");
        bridge.UpdateConversionValue(9);
        bridge.Init(PrivacyGame.ApiKey, enableUpdateConversionValue: false, conversionValue: 1);
        bridge.SendEvent("purchase", "1.99");
        // Pausing and resuming connects again, which accounts for the second Connect. With
        // forwarding off, the window's start time is never stored either.
        _game.Engine.SetApplicationPaused(true);
        _game.Engine.SetApplicationPaused(false);

        Assert.Equal(["Connect", "SendEvent purchase 1.99", "Connect"], Calls);
        Assert.False(_game.Engine.Prefs.HasKey(WynTenjin._PrefsLaunchDateTimeKey));
    }

    /// <summary>Attribution calls since the last mark.</summary>
    private List<string> Calls => [.. _game.Attribution().Calls.Skip(_attributionCallsBefore)];
}
