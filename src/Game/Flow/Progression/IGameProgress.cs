using R3;

/// <summary>The stage index (stages cleared less steps back) and what follows from it.</summary>
public interface IGameProgress
{
    /// <summary>The stage index modulo the number of scene names (the stage index itself while that number is 0).</summary>
    int GetGameModeIndex();

    int GetStageIndex();

    /// <summary>The stage index + 1, as shown to the player.</summary>
    int GetStageNumber();

    void SetGameModeIndex(int index);

    void SetNamesCount(int count);

    /// <summary>Steps one stage back (not below 0) and signals it, also when already at 0.</summary>
    void ForceBackStage();

    Observable<Unit> ObservableBackStage { get; }
}
