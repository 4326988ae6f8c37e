using R3;

/// <summary>Carries the draw-finished signal for stage logic; one per stage scene.</summary>
public sealed class DrawDomain : IDraw, IDisposable
{
    private readonly Subject<Unit> _drawFinishSubject = new();

    public Observable<Unit> ObservableFinishDraw => _drawFinishSubject;

    public void DrawFinish() => _drawFinishSubject.OnNext(Unit.Default);

    public void Dispose() => _drawFinishSubject.Dispose();
}
