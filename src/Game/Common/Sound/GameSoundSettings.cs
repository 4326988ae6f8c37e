using KestLib.GameCommon;
using Orvo.Platform.Reactive;
using Orvo.Platform.Scenes;
using R3;

/// <summary>
/// Applies the player's saved sound switch ("SoundEnable", 1 when off) to the engine's sound effects when its
/// scene is built, and keeps them following the switch while the scene lives.
/// </summary>
public sealed class GameSoundSettings : Component
{
    protected override void OnCreate()
    {
        GameSettings.isSoundOn.Value = Engine.Prefs.GetInt(DataKeys.key_SoundEnable, 0) == 0;
        GameSettings.isSoundOn
            .Subscribe(this, static (on, self) => self.Engine.Sound.Enabled = on)
            .AddTo(this);
    }
}
