/// <summary>Same behaviour as the timeline notifier, under the name some stages use (see <see cref="EnableActionNotifier"/>).</summary>
public sealed class TimeLineMethodAdapter : EnableActionNotifier;
