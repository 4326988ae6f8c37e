/*
 * Playback states of a timeline; Stopped is zero, the default value.
 */
namespace Orvo.Platform.Timeline;

public enum TimelinePlayState
{
    Stopped,
    Playing,
    Paused,
}
