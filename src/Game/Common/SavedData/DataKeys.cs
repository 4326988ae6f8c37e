/*
 * Names preferences entries, four of which PlayerDataManager loads and saves; changing a string
 * leaves values stored under the old one unread.
 */
namespace KestLib.GameCommon;

/// <summary>Preferences keys of the saved settings.</summary>
public static class DataKeys
{
    public static string key_StageIndex = "StageIndex";

    public static string key_VibrateEnable = "VibrateEnable";

    public static string key_SoundEnable = "SoundEnable";

    public static string key_NumberOfCoins = "NumberOfCoins";

    public static string key_CurrentSkinId = "CurrentSkinId";
}
