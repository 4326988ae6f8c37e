using R3;

/// <summary>The draw-finished signal of a drawing stage: one value per finished line.</summary>
public interface IDraw
{
    void DrawFinish();

    Observable<Unit> ObservableFinishDraw { get; }
}
