using Orvo.Platform.Events;
using Orvo.Platform.Scenes;

/// <summary>
/// Runs configured actions when a timeline switches this object on or off. The lists are cleared at start, so the
/// enable actions run on the first enabling only, and the disable actions only if it is switched off before that.
/// </summary>
public abstract class EnableActionNotifier : Component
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
