using Orvo.Platform.Injection;
using Orvo.Platform.Reactive;
using Orvo.Platform.Scenes;
using Orvo.Timer;
using R3;

namespace Orvo.Utility;

/// <summary>An object that exists only until the play time runs out.</summary>
public sealed class OnlyPlayingObject : Component
{
    [Inject]
    private readonly IPlayingTimer _playingTimer = null!;

    protected override void OnStart() =>
        _playingTimer.ObservableTimeUp.Subscribe(this, static (_, self) => self.Owner.Destroy()).AddTo(this);
}
