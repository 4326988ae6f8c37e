using InGame.DebugMode;
using Orvo.Platform.Content;
using Orvo.Platform.Scenes;

/// <summary>Shows a stage's debug variant instead of its normal one while the debug pattern flag is on.</summary>
public sealed class DebugStageSwitcher : Component
{
    [Configured]
    private readonly SceneObject _normal = null!;

    [Configured]
    private readonly SceneObject _debug = null!;

    /// <summary>The goals shown in normal play.</summary>
    internal SceneObject Normal => _normal;

    /// <summary>The goals shown while the debug pattern flag is on.</summary>
    internal SceneObject Debug => _debug;

    protected override void OnStart()
    {
        _normal.SetActive(!DebugData.DebugPattern);
        _debug.SetActive(DebugData.DebugPattern);
    }
}
