namespace KestLib.Manager;

/// <summary>The game-analytics calls behind the key-pinning gate.</summary>
public interface IGameAnalyticsHelper
{
    void Init();

    void SendGameStart();

    void SendGameFinish(int score);

    void SendOriginalEvent(string eventName);

    void SetDimension02(string name);
}
