using Orvo.Platform;

namespace KestLib.Coin;

/// <summary>Loads, changes and stores the coin balance. Nothing here flushes the store; writes reach disk at its next save.</summary>
public static class CoinDataHelper
{
    public static void LoadDatas() => CoinData.numberOfCoins.Value = Engine.Current.Prefs.GetInt(DataKeys.key_number_of_coins, 0);

    public static void AddCoin(int add)
    {
        CoinData.numberOfCoins.Value += add;
        Save();
    }

    /// <summary>Takes coins away; the balance may go below zero and is stored as it is.</summary>
    public static void UseCoin(int use)
    {
        CoinData.numberOfCoins.Value -= use;
        Save();
    }

    public static int CurrentCoin() => CoinData.numberOfCoins.Value;

    public static void Save() => Engine.Current.Prefs.SetInt(DataKeys.key_number_of_coins, CoinData.numberOfCoins.Value);
}
