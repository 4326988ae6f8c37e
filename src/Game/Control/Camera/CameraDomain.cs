/*
 * Relays camera commands through one subject per command, so callers need no reference to the
 * camera component. CameraBehaviour subscribes in its awake step and CameraChaseTarget sends its
 * commands at start. That order matters because a subject does not replay: a command sent before
 * anyone subscribes is lost.
 */
using Orvo.Platform.Scenes;
using R3;

/// <summary>Passes camera commands on to whoever listens; keeps no current target or mode. One per stage scene.</summary>
public sealed class CameraDomain : ICamera, IDisposable
{
    private readonly Subject<Unit> _swaySubject = new();
    private readonly Subject<Unit> _chaseStopSubject = new();
    private readonly Subject<SceneObject> _cahseSubject = new();
    private readonly Subject<ChaseMode> _cahseModeSubject = new();

    public Observable<Unit> ObservableSway => _swaySubject;

    public Observable<SceneObject> ObservableChase => _cahseSubject;

    public Observable<Unit> ObservableChaseStop => _chaseStopSubject;

    public Observable<ChaseMode> ObservableChaseMode => _cahseModeSubject;

    public void Sway() => _swaySubject.OnNext(Unit.Default);

    public void Chase(SceneObject target)
    {
        // Rejects null here, at the caller, because the chase subscriber reads the target's
        // transform straight away.
        ArgumentNullException.ThrowIfNull(target);
        _cahseSubject.OnNext(target);
    }

    public void ChaseStop() => _chaseStopSubject.OnNext(Unit.Default);

    public void SetChaseMode(ChaseMode mode) => _cahseModeSubject.OnNext(mode);

    /// <summary>
    /// Disposing a subject also completes its subscribers.
    /// </summary>
    public void Dispose()
    {
        _swaySubject.Dispose();
        _chaseStopSubject.Dispose();
        _cahseSubject.Dispose();
        _cahseModeSubject.Dispose();
    }
}
