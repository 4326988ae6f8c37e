using Orvo.Platform.Scenes;
using R3;

namespace Orvo.ClearJadge;

public interface IClearJadgeManager
{
    /// <summary>One more anchor must be inside for a clear.</summary>
    void AddClearCounterMax();

    /// <summary><paramref name="anchor"/> touched <paramref name="area"/>, a success area that accepts it.</summary>
    void EnteredArea(SceneObject anchor, SceneObject area);

    /// <summary><paramref name="anchor"/> stopped touching <paramref name="area"/>.</summary>
    void ExitedArea(SceneObject anchor, SceneObject area);

    /// <summary>True only while the stage is being played: from the start of play until a clear, a miss or time-up.</summary>
    bool IsJudging { get; }

    /// <summary>Ends the judgement for this scene; later poses and clear zones clear nothing.</summary>
    void CloseJudging();

    Observable<Unit> ObservableClear { get; }
}
