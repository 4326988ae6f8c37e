using Orvo.ClearJadge;
using Orvo.Platform.Injection;
using Orvo.Platform.Physics;
using Orvo.Platform.Scenes;

/// <summary>
/// A trigger volume that clears the stage when a collider tagged "Player" enters it while the stage is being played.
/// An <see cref="AcceptedAnchors"/> on the same object limits it to the body parts it names (a bell rung by a hand).
/// </summary>
public sealed class ClearZone : Component
{
    [Inject]
    private readonly IGamePhase _gamePhase = null!;

    [Inject]
    private readonly IClearJadgeManager _jadgeManager = null!;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player" || !_jadgeManager.IsJudging)
        {
            return;
        }

        if (GetComponent<AcceptedAnchors>() is { } accepted && !accepted.Accepts(other.Owner))
        {
            return;
        }

        _jadgeManager.CloseJudging();
        _gamePhase.ChangePhase(GamePhase.Clear);
    }
}
