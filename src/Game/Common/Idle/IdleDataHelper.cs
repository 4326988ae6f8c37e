using Orvo.Platform;

namespace KestLib.Idle;

/// <summary>
/// Loads and changes the idle progress and upgrade levels, and prices the next upgrade. Each level change reaches
/// subscribers before it is stored; nothing here flushes the store.
/// </summary>
public static class IdleDataHelper
{
    public static void LoadDatas()
    {
        var prefs = Engine.Current.Prefs;
        IdleData.progress = prefs.GetInt(DataKeys.key_progress, 0);
        IdleData.playersLevel.Value = prefs.GetInt(DataKeys.key_players_count, 1);
        IdleData.moneyLevel.Value = prefs.GetInt(DataKeys.key_speed_level, 1);
        IdleData.extraLevel.Value = prefs.GetInt(DataKeys.key_extra_level, 0);
    }

    public static void SetProgress(int progress)
    {
        IdleData.progress = progress;
        Engine.Current.Prefs.SetInt(DataKeys.key_progress, progress);
    }

    public static void ResetProgress() => SetProgress(0);

    public static void IncreasePlayer() => SetPlayerLevel(IdleData.playersLevel.Value + 1);

    public static void SetPlayerLevel(int level) => Set(IdleData.playersLevel, DataKeys.key_players_count, level);

    /// <summary>Level 1 costs the base price; any other level (level − 1) times the rated price, so level 0 is negative.</summary>
    public static int GetCurrentPlayerPrice()
    {
        var level = IdleData.playersLevel.Value;
        return level == 1 ? FixedValues.defaultPlayerPrice : Nearest(FixedValues.playerPriceRate * FixedValues.defaultPlayerPrice * (level - 1));
    }

    public static void LevelUpMoeny() => SetMoneyLevel(IdleData.moneyLevel.Value + 1);

    public static void SetMoneyLevel(int level) => Set(IdleData.moneyLevel, DataKeys.key_speed_level, level);

    public static int GetCurrentMoneyPrice()
    {
        var level = IdleData.moneyLevel.Value;
        return level == 1 ? FixedValues.defaultMoneyPrice : Nearest(FixedValues.moneyPriceRate * FixedValues.defaultMoneyPrice * level);
    }

    public static void LevelUpExtra() => SetExtraLevel(IdleData.extraLevel.Value + 1);

    public static void SetExtraLevel(int level) => Set(IdleData.extraLevel, DataKeys.key_extra_level, level);

    public static int GetCurrentExtraPrice()
    {
        var level = IdleData.extraLevel.Value;
        return level == 0 ? FixedValues.defaultExtraPrice : Nearest(FixedValues.extraPriceRate * FixedValues.defaultExtraPrice * level);
    }

    private static void Set(R3.ReactiveProperty<int> levelValue, string key, int level)
    {
        levelValue.Value = level;
        Engine.Current.Prefs.SetInt(key, level);
    }

    // Prices are worked out in 32-bit floats and rounded half to even, as the price table expects.
    private static int Nearest(float price) => (int)MathF.Round(price, MidpointRounding.ToEven);
}
