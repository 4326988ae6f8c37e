using Orvo.Platform.Events;
using Orvo.Platform.Scenes;

/// <summary>Same behaviour as the timeline notifier: configured actions on the first enabling, cleared at start.</summary>
public sealed class TimeLineMethodAdapter : Component
{
    public ConfiguredActionList _onEnable = new();

    public ConfiguredActionList _onDisable = new();

    protected override void OnEnabled() => _onEnable.Invoke(this);

    protected override void OnDisabled() => _onDisable.Invoke(this);

    protected override void OnStart()
    {
        _onEnable = new ConfiguredActionList();
        _onDisable = new ConfiguredActionList();
    }
}
