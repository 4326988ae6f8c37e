namespace KestLib.Coin;

/// <summary>Preferences key of the coin balance.</summary>
public static class DataKeys
{
    public static string key_number_of_coins = "key_number_of_coins";
}
