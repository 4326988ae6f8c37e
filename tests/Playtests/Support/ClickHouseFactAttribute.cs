namespace Orvo.Playtests.Support;

/// <summary>A playtest against a real ClickHouse server; skipped, with the reason, where none is configured.</summary>
public sealed class ClickHouseFactAttribute : FactAttribute
{
    public ClickHouseFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ORVO_TEST_CLICKHOUSE_URL")))
        {
            Skip = "no ClickHouse server: ORVO_TEST_CLICKHOUSE_URL is not set (.ci/run installs clickhouse-server and starts one; by hand: bash .ci/clickhouse.sh start DIR, then export the variables in DIR/env)";
        }
    }
}
