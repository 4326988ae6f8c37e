namespace Orvo.Robustness.ClickHouse;

/// <summary>A test that starts and stops a ClickHouse server of its own; skipped, with the reason, where it cannot.</summary>
public sealed class PrivateClickHouseFactAttribute : FactAttribute
{
    public PrivateClickHouseFactAttribute()
    {
        if (PrivateClickHouse.WhyUnavailable() is { } reason)
        {
            Skip = reason;
        }
    }
}
