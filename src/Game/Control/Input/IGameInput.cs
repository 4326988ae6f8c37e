using System.Numerics;
using R3;

/// <summary>The stage's input hub: tap start, tapping and tap end with the screen position (pixels from the bottom-left, z = 0).</summary>
public interface IGameInput
{
    void TapStart(Vector3 tapPos);

    void Tapping(Vector3 tapPos);

    void TapEnd(Vector3 tapPos);

    Observable<Vector3> ObservableTapStart { get; }

    Observable<Vector3> ObservableTapping { get; }

    Observable<Vector3> ObservableTapEnd { get; }
}
