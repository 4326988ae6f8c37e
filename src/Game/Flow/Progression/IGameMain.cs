/// <summary>Scene reload, forced clear (skip) and step back.</summary>
public interface IGameMain
{
    void ReloadScene();

    void ForceClear();

    void ForceBaskStage();
}
