using InGame.DebugMode;
using Orvo.Platform.Content;
using Orvo.Platform.Scenes;
using Orvo.Platform.UI;

/// <summary>Mirrors the debug flag <see cref="DebugData.IsSlowMode"/> in a toggle; <see cref="Save"/> writes it back.</summary>
public sealed class SlowModeToggle : Component
{
    [Configured]
    private readonly Toggle _toggle = null!;

    public void Save() => DebugData.IsSlowMode = _toggle.IsOn;

    protected override void OnStart() => _toggle.SetIsOnWithoutNotify(DebugData.IsSlowMode);
}
