using KestLib.GameCommon;
using Orvo.Platform.Scenes;

/// <summary>The sound switch of the settings panel: shows on or off, and each click flips and saves the choice.</summary>
public sealed class SoundToggle : Component
{
    public SceneObject? onObject;

    public SceneObject? offObject;

    public void OnClick()
    {
        PlayerDataManager.SwitchSoundEnable();
        Draw();

        // Turning sound on answers with a sound, so the player hears that it works.
        if (GameSettings.isSoundOn.Value)
        {
            Engine.Sound.Play("pick");
        }
    }

    protected override void OnStart() => Draw();

    private void Draw()
    {
        var on = GameSettings.isSoundOn.Value;
        onObject?.SetActive(on);
        offObject?.SetActive(!on);
    }
}
