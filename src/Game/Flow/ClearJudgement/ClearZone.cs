using Orvo.Platform.Injection;
using Orvo.Platform.Physics;
using Orvo.Platform.Scenes;

/// <summary>A trigger volume that clears the stage when a collider tagged "Player" enters it, in any phase.</summary>
public sealed class ClearZone : Component
{
    [Inject]
    private readonly IGamePhase _gamePhase = null!;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player")
        {
            _gamePhase.ChangePhase(GamePhase.Clear);
        }
    }
}
