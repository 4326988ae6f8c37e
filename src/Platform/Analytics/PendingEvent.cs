namespace Orvo.Platform.Analytics;

/// <summary>An event accepted on the frame thread and waiting for the writer.</summary>
internal readonly record struct PendingEvent(long Seq, string Name, string ParamsJson, DateTime RecordedUtc, long Frame);
