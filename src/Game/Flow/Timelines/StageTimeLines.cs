using Orvo.Platform.Timeline;

namespace Orvo.TimeLine;

/// <summary>A stage's directors: the introduction, the failure sequences by miss pattern number, and the success sequence.</summary>
public readonly record struct StageTimeLines(TimelineDirector? Introductory, IReadOnlyList<TimelineDirector> FailureList, TimelineDirector? Success);
