namespace Orvo.TimeLine;

/// <summary>Configured actions on a timeline's switching of this object (see <see cref="EnableActionNotifier"/>).</summary>
public sealed class MultiNotifier : EnableActionNotifier;
