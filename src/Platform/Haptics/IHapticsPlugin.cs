namespace Orvo.Platform.Haptics;

/// <summary>The device's native haptics entries. Values are passed through unchanged as ints.</summary>
public interface IHapticsPlugin
{
    void Notification(int type);

    void Impact(int style);

    void Selection();

    bool IsSupport();
}
