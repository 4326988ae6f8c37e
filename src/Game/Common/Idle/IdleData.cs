using R3;

namespace KestLib.Idle;

/// <summary>Idle progress and upgrade levels, process-wide; all 0 until loaded.</summary>
public static class IdleData
{
    public static int progress;
    public static ReactiveProperty<int> playersLevel = new(0);
    public static ReactiveProperty<int> moneyLevel = new(0);
    public static ReactiveProperty<int> extraLevel = new(0);
}
