using Orvo.Platform.Scenes;
using R3;

/// <summary>The stage camera's command hub: sway, chase a scene object, stop chasing, choose how to chase.</summary>
public interface ICamera
{
    void Sway();

    Observable<Unit> ObservableSway { get; }

    void Chase(SceneObject target);

    void ChaseStop();

    Observable<SceneObject> ObservableChase { get; }

    Observable<Unit> ObservableChaseStop { get; }

    void SetChaseMode(ChaseMode mode);

    Observable<ChaseMode> ObservableChaseMode { get; }
}
