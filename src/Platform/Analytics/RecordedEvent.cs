namespace Orvo.Platform.Analytics;

/// <summary>One stored custom event as it lies in the database.</summary>
/// <param name="Id">Row id, unique within the database; the collector de-duplicates uploads by it together with <paramref name="RunId"/> and <paramref name="Seq"/>.</param>
/// <param name="RunId">Id of the run (process) that recorded the event.</param>
/// <param name="Seq">Position of the event within its run, from 1.</param>
/// <param name="Name">Event name.</param>
/// <param name="ParamsJson">Parameters as a JSON object.</param>
/// <param name="RecordedUtc">UTC wall time of the call, ISO 8601.</param>
/// <param name="Frame">Engine frame number of the call.</param>
/// <param name="Sent">True once a collector acknowledged it.</param>
public sealed record RecordedEvent(long Id, string RunId, long Seq, string Name, string ParamsJson, string RecordedUtc, long Frame, bool Sent);
