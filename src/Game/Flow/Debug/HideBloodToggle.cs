using InGame.DebugMode;
using Orvo.Platform.Content;
using Orvo.Platform.Scenes;
using Orvo.Platform.UI;

/// <summary>Mirrors the debug flag <see cref="DebugData.HideBlood"/> in a toggle; <see cref="Save"/> writes it back.</summary>
public sealed class HideBloodToggle : Component
{
    [Configured]
    private readonly Toggle _toggle = null!;

    public void Save() => DebugData.HideBlood = _toggle.IsOn;

    protected override void OnStart() => _toggle.SetIsOnWithoutNotify(DebugData.HideBlood);
}
