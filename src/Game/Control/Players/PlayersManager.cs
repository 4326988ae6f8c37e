using R3;

namespace Orvo.Players;

/// <summary>One per stage scene; disposing the scope completes the stream.</summary>
public sealed class PlayersManager : IPlayersManager, IDisposable
{
    private readonly Subject<Unit> _stopIKSubject = new();

    public Observable<Unit> ObservableStopIKControl => _stopIKSubject;

    public void StopIKControl() => _stopIKSubject.OnNext(Unit.Default);

    public void Dispose() => _stopIKSubject.Dispose();
}
