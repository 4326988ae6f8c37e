using InGame.DebugMode;
using Orvo.Platform.Content;
using Orvo.Platform.Scenes;
using Orvo.Platform.UI;

/// <summary>Mirrors the debug flag <see cref="DebugData.HideUI"/> in a toggle; <see cref="Save"/> writes it back.</summary>
public sealed class HideUIToggle : Component
{
    [Configured]
    private readonly Toggle _toggle = null!;

    public void Save() => DebugData.HideUI = _toggle.IsOn;

    protected override void OnStart() => _toggle.SetIsOnWithoutNotify(DebugData.HideUI);
}
