namespace Orvo.Tests.ClickHouse;

/// <summary>A test against a real ClickHouse server; skipped, with the reason, where none is configured.</summary>
public sealed class ClickHouseFactAttribute : FactAttribute
{
    public ClickHouseFactAttribute()
    {
        if (TestClickHouse.WhyUnavailable() is { } reason)
        {
            Skip = reason;
        }
    }
}
