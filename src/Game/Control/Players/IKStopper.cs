using Orvo.Platform.Injection;
using Orvo.Platform.Scenes;

namespace Orvo.Players;

/// <summary>Ends IK control when its object first becomes active; a stage places it where control should stop.</summary>
public sealed class IKStopper : Component
{
    [Inject]
    private readonly IPlayersManager _playersManager = null!;

    protected override void OnStart() => _playersManager.StopIKControl();
}
