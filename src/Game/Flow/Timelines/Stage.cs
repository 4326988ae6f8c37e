using Orvo.Platform.Injection;
using Orvo.Platform.Scenes;
using Orvo.Platform.Timeline;
using Orvo.TimeLine;
using Orvo.Timer;

namespace Orvo.Stage;

/// <summary>A stage variant: hands its timelines and play time to the timeline manager and the play timer when it is created.</summary>
public sealed class Stage : Component
{
    public TimelineDirector? intro;

    public List<TimelineDirector> failures = [];

    public TimelineDirector? success;

    public float playTime;

    [Inject]
    private readonly ITimeLineManager _timeLineManager = null!;

    [Inject]
    private readonly IPlayingTimer _playingTimer = null!;

    protected override void OnCreate()
    {
        _timeLineManager.SetTimeLines(new StageTimeLines(intro, failures, success));
        _playingTimer.SetTimeLimit(playTime);
    }
}
