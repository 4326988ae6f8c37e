/*
 * Feeds the price formulas of IdleDataHelper, which multiply rate, base price and level (less one
 * for players): extra level 3 costs 1.25 × 500 × 3 = 1875.
 */
namespace KestLib.Idle;

/// <summary>Base prices and price rates of the idle upgrades.</summary>
public static class FixedValues
{
    public static readonly int defaultReward = 1;
    public static readonly int defaultPlayerPrice = 100;
    public static readonly float playerPriceRate = 2.0f;
    public static readonly int defaultMoneyPrice = 300;
    public static readonly float moneyPriceRate = 2.0f;
    public static readonly int defaultExtraPrice = 500;
    public static readonly float extraPriceRate = 1.25f;
}
