/*
 * Checks the static coin and idle-upgrade helpers against the preferences of a headless game. A
 * harness must be running first, since the helpers keep their values in static state and store
 * them through the bound engine. The tests cover the defaults, the upgrade prices and the order in
 * which a level change is published and saved.
 */
using KestLib.Coin;
using KestLib.Idle;
using Orvo.Platform.Hosting;
using Orvo.Platform.Scenes;

namespace Orvo.Game.Tests.Common;

[Collection("Statics")]
public sealed class CoinAndIdleTests
{
    [Fact]
    public void AnEmptyStoreLoadsTheDefaultsAndCoinsMayGoNegative()
    {
        using var game = new HeadlessHarness(new CodeSceneSource().Add("S", _ => { }), bindStatics: true).Start("S");
        CoinDataHelper.LoadDatas();
        IdleDataHelper.LoadDatas();
        Assert.Equal((0, 0, 1, 1, 0), (CoinDataHelper.CurrentCoin(), IdleData.progress, IdleData.playersLevel.Value, IdleData.moneyLevel.Value, IdleData.extraLevel.Value));

        CoinDataHelper.AddCoin(30);
        // Spending is not refused when the balance is too low: 0 + 30 - 50 leaves -20, which is
        // also what gets stored.
        CoinDataHelper.UseCoin(50);
        Assert.Equal(-20, CoinDataHelper.CurrentCoin());
        Assert.Equal(-20, game.Engine.Prefs.GetInt("key_number_of_coins"));
    }

    /// <summary>
    /// From level 2 the prices are 200 × (level - 1), 600 × level and 625 × level, so level 3 gives
    /// 400, 1800 and 1875. The lowest levels are exceptions: level 1 costs 100 for players and 300
    /// for money, and extra costs 500 at level 0.
    /// </summary>
    [Theory]
    [InlineData(0, -200, 0, 500)]
    [InlineData(1, 100, 300, 625)]
    [InlineData(2, 200, 1200, 1250)]
    [InlineData(3, 400, 1800, 1875)]
    [InlineData(7, 1200, 4200, 4375)]
    public void UpgradePricesFollowTheirFormulas(int level, int players, int money, int extra)
    {
        using var game = new HeadlessHarness(new CodeSceneSource().Add("S", _ => { }), bindStatics: true).Start("S");
        IdleDataHelper.SetPlayerLevel(level);
        IdleDataHelper.SetMoneyLevel(level);
        IdleDataHelper.SetExtraLevel(level);
        Assert.Equal((players, money, extra), (IdleDataHelper.GetCurrentPlayerPrice(), IdleDataHelper.GetCurrentMoneyPrice(), IdleDataHelper.GetCurrentExtraPrice()));
    }

    [Fact]
    public void LevelUpsReachSubscribersBeforeTheyAreStoredUnderTheirKeys()
    {
        using var game = new HeadlessHarness(new CodeSceneSource().Add("S", _ => { }), bindStatics: true).Start("S");
        var prefs = game.Engine.Prefs;
        IdleDataHelper.SetPlayerLevel(4);
        var seen = new List<(int Pushed, int Stored)>();
        // Subscribing delivers the current value at once, hence (4, 4); the level-up then arrives
        // as 5 while the store still holds 4.
        using var subscription = R3.ObservableSubscribeExtensions.Subscribe(IdleData.playersLevel, v => seen.Add((v, prefs.GetInt("key_players_count"))));

        IdleDataHelper.IncreasePlayer();
        IdleDataHelper.LevelUpMoeny();
        IdleDataHelper.LevelUpExtra();
        IdleDataHelper.SetProgress(9);

        Assert.Equal([(4, 4), (5, 4)], seen);
        Assert.Equal(5, prefs.GetInt("key_players_count"));
        // The money level is saved under key_speed_level, so renaming the key would lose stored
        // levels. It is compared with the live value because this test sets no starting level for
        // it.
        Assert.Equal(IdleData.moneyLevel.Value, prefs.GetInt("key_speed_level"));
        Assert.Equal(IdleData.extraLevel.Value, prefs.GetInt("key_extra_level"));
        Assert.Equal(9, prefs.GetInt("key_progress"));
        IdleDataHelper.ResetProgress();
        Assert.Equal((0, 0), (IdleData.progress, prefs.GetInt("key_progress")));
    }
}
