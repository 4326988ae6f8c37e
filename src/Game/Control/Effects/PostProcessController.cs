using System.Collections;
using Orvo.Platform.Injection;
using Orvo.Platform.Reactive;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;
using Orvo.Timer;
using R3;

namespace Orvo.PostProcess;

/// <summary>
/// Blends the post-processing volume on its object in while the stage is played: up by 0.05 a frame from the
/// frame play begins, down by 0.1 a frame from the time-up. The two fades never stop each other.
/// </summary>
public sealed class PostProcessController : Component
{
    private const float RiseStep = 0.05f;
    private const float FallStep = -0.1f;

    private PostProcessVolume? _processVolume;

    [Inject]
    private readonly IGamePhase _gamePhase = null!;

    [Inject]
    private readonly IPlayingTimer _playingTimer = null!;

    /// <summary>Starts the fade-in from the current weight.</summary>
    public void VolumeUp() => StartRoutine(ActivateVolume());

    /// <summary>Starts the fade-out from the current weight.</summary>
    public void VolumeOff() => StartRoutine(InactivateIK());

    protected override void OnStart()
    {
        // The volume is fetched and cleared before subscribing: a component started while play is already on
        // gets Play at once and must fade in from 0 rather than find no volume.
        _processVolume = GetComponent<PostProcessVolume>()
            ?? throw new InvalidOperationException($"PostProcessController on '{Name}' needs a PostProcessVolume on the same object");
        _processVolume.Weight = 0f;
        _playingTimer.ObservableTimeUp.Subscribe(this, static (_, self) => self.VolumeOff()).AddTo(this);
        _gamePhase.ObservablePhase
            .Where(static phase => phase == global::GamePhase.Play)
            .Subscribe(this, static (_, self) => self.VolumeUp())
            .AddTo(this);
    }

    private IEnumerator ActivateVolume()
    {
        var volume = _processVolume!;
        while (volume.Weight < 1f)
        {
            volume.Weight += RiseStep;
            yield return null;
        }
    }

    // Named like the rig's fade-out, but it lowers the volume.
    private IEnumerator InactivateIK()
    {
        var volume = _processVolume!;
        while (volume.Weight > 0f)
        {
            volume.Weight += FallStep;
            yield return null;
        }

        volume.Weight = 0f;
    }
}
