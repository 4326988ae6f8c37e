namespace Orvo.Platform.Timeline;

/// <summary>
/// Fires its markers' actions as playback passes them (a marker at 0 fires on the first evaluation). A marker's
/// action without its own target calls the track's target.
/// </summary>
public sealed class SignalTrack : TimelineTrack
{
    public List<SignalMarker> Markers = [];

    public override double EndTime => Markers.Count == 0 ? 0 : Markers.Max(m => m.Time);
}
