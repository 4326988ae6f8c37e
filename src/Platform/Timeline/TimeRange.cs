namespace Orvo.Platform.Timeline;

/// <summary>A span of timeline seconds, start included, end excluded (except at the timeline's very end).</summary>
public sealed class TimeRange
{
    public double Start;

    public double End;
}
