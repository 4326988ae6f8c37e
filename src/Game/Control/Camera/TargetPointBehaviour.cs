using Orvo.Platform.Content;
using Orvo.Platform.Injection;
using Orvo.Platform.Scenes;

/// <summary>Publishes its object's world position under a key at start, and every frame when configured to.</summary>
public sealed class TargetPointBehaviour : Component
{
    [Inject]
    private readonly ITargetContainer _targetContainer = null!;

    [Configured]
    private readonly bool _syncInUpdate = false;

    [Configured]
    private readonly TargetKey _key = TargetKey.BattlePoint;

    protected override void OnStart() => _targetContainer.SyncPositionWithKey(Transform.Position, _key);

    protected override void OnUpdate()
    {
        if (_syncInUpdate)
        {
            _targetContainer.SyncPositionWithKey(Transform.Position, _key);
        }
    }
}
