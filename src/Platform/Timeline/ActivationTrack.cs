namespace Orvo.Platform.Timeline;

/// <summary>Keeps its target active during its ranges and inactive outside them.</summary>
public sealed class ActivationTrack : TimelineTrack
{
    public List<TimeRange> Ranges = [];

    public override double EndTime => Ranges.Count == 0 ? 0 : Ranges.Max(r => r.End);

    /// <summary>Whether the target is active at <paramref name="time"/>; a range reaching the end holds through the end itself.</summary>
    public bool IsActiveAt(double time, double duration)
    {
        foreach (var r in Ranges)
        {
            if (time >= r.Start && (time < r.End || (r.End >= duration && time >= duration)))
            {
                return true;
            }
        }

        return false;
    }
}
