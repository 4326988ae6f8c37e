/*
 * Relays the taps polled by GameInputBehaviour to subscribers such as IKController, which run
 * synchronously inside each call. Nothing is replayed, so late subscribers miss earlier taps.
 */
using System.Numerics;
using R3;

/// <summary>Publishes the three tap events; holds no state of its own. One per stage scene.</summary>
public sealed class GameInputDomain : IGameInput, IDisposable
{
    private readonly Subject<Vector3> tapStartSubject = new();
    private readonly Subject<Vector3> tappingSubject = new();
    private readonly Subject<Vector3> tapEndSubject = new();

    public Observable<Vector3> ObservableTapStart => tapStartSubject;

    public Observable<Vector3> ObservableTapping => tappingSubject;

    public Observable<Vector3> ObservableTapEnd => tapEndSubject;

    public void TapStart(Vector3 tapPos) => tapStartSubject.OnNext(tapPos);

    /// <summary>
    /// On a frame that also starts a tap, this follows TapStart, so an anchor picked there already
    /// moves in the same frame.
    /// </summary>
    public void Tapping(Vector3 tapPos) => tappingSubject.OnNext(tapPos);

    public void TapEnd(Vector3 tapPos) => tapEndSubject.OnNext(tapPos);

    public void Dispose()
    {
        tapStartSubject.Dispose();
        tappingSubject.Dispose();
        tapEndSubject.Dispose();
    }
}
