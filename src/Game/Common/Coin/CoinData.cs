using R3;

namespace KestLib.Coin;

/// <summary>The coin balance, process-wide; 0 until loaded.</summary>
public static class CoinData
{
    public static ReactiveProperty<int> numberOfCoins = new(0);
}
