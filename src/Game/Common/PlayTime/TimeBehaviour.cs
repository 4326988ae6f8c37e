using Orvo.Platform.Injection;
using Orvo.Platform.Scenes;

namespace KestLib.Utility;

/// <summary>
/// Adds each frame's scaled time to the play time and to the time since the last interstitial, and copies both
/// into the shared <see cref="ITimeUtillity"/>. It survives scene loads, so the spans run for the whole run.
/// </summary>
public sealed class TimeBehaviour : Component
{
    [Inject]
    private readonly ITimeUtillity _timeUtillity = null!;

    private float _playingTime;
    private float _intervalFromBeforeInterstitial;

    /// <summary>Restarts the interstitial span; the service sees it with the next frame's sync.</summary>
    public void ShowedInterstitial() => _intervalFromBeforeInterstitial = 0f;

    public void SyncValues()
    {
        _timeUtillity.SyncPlayingTime(_playingTime);
        _timeUtillity.SyncInterstitialInterval(_intervalFromBeforeInterstitial);
    }

    protected override void OnStart() => Engine.Scenes.MarkPersistent(Owner);

    protected override void OnUpdate()
    {
        var dt = Engine.Clock.DeltaTime;
        _playingTime += dt;
        _intervalFromBeforeInterstitial += dt;
        SyncValues();
    }
}
