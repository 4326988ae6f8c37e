/*
 * Keeps the in-memory settings and the preferences store in step. LoadDatas copies the stored
 * values into GameSettings, the getters then read only that memory, and the other methods update
 * both sides. LoadDatas therefore has to run before the rest, which build on or return what is in
 * memory.
 */
using Orvo.Platform;

namespace KestLib.GameCommon;

/// <summary>
/// Loads and saves <see cref="GameSettings"/>. "VibrateEnable" and "SoundEnable" hold 1 when the feature is OFF;
/// loading and switching agree on that.
/// </summary>
public static class PlayerDataManager
{
    public static void LoadDatas()
    {
        var prefs = Engine.Current.Prefs;
        GameSettings.stageIndex = prefs.GetInt(DataKeys.key_StageIndex, 0);
        GameSettings.isVibrateOn = prefs.GetInt(DataKeys.key_VibrateEnable, 0) == 0;
        // A missing key reads as 0 and so means on; on a fresh store this turns the sound property
        // from false to true and notifies its subscribers.
        GameSettings.isSoundOn.Value = prefs.GetInt(DataKeys.key_SoundEnable, 0) == 0;
        GameSettings.skinIndex = prefs.GetInt(DataKeys.key_CurrentSkinId, 0);
    }

    public static int GetStageIndex() => GameSettings.stageIndex;

    public static void CountUpStageIndex()
    {
        // Counts from memory, not from the store: with 7 saved but not loaded, this would
        // overwrite it with 1.
        GameSettings.stageIndex++;
        var prefs = Engine.Current.Prefs;
        prefs.SetInt(DataKeys.key_StageIndex, GameSettings.stageIndex);
        prefs.Save();
    }

    public static void SaveStageIndex(int stage)
    {
        var prefs = Engine.Current.Prefs;
        prefs.SetInt(DataKeys.key_StageIndex, stage);
        prefs.Save();
        GameSettings.stageIndex = stage;
    }

    public static void SwitchVibrateEnable()
    {
        var prefs = Engine.Current.Prefs;

        // The state before the switch is, under the key's inverted meaning, exactly the new state.
        prefs.SetInt(DataKeys.key_VibrateEnable, GameSettings.isVibrateOn ? 1 : 0);
        GameSettings.isVibrateOn = !GameSettings.isVibrateOn;
        prefs.Save();
    }

    public static void SwitchSoundEnable()
    {
        var prefs = Engine.Current.Prefs;
        // Must come before the flip: sound on stores 1, which loads as off, and the flip then
        // makes memory agree.
        prefs.SetInt(DataKeys.key_SoundEnable, GameSettings.isSoundOn.Value ? 1 : 0);
        GameSettings.isSoundOn.Value = !GameSettings.isSoundOn.Value;
        prefs.Save();
    }

    public static int GetSkinId() => GameSettings.skinIndex;

    public static void SetSkinId(int skin)
    {
        Engine.Current.Prefs.SetInt(DataKeys.key_CurrentSkinId, skin);
        GameSettings.skinIndex = skin;
    }
}
