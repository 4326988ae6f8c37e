using Orvo.Platform.Content;

namespace Orvo.Platform.Timeline;

/// <summary>
/// An authored sequence: tracks of each kind and what happens at the end. <see cref="Duration"/> 0 or less means
/// "up to the last key of any track".
/// </summary>
public sealed class TimelineAsset : DataAsset
{
    public double Duration;

    public TimelineWrapMode WrapMode = TimelineWrapMode.Hold;

    public List<ActivationTrack> ActivationTracks = [];

    public List<TransformTrack> TransformTracks = [];

    public List<AnimatorParameterTrack> AnimatorTracks = [];

    public List<SignalTrack> SignalTracks = [];

    /// <summary>The length in seconds that playback runs to.</summary>
    public double GetDuration()
    {
        if (Duration > 0)
        {
            return Duration;
        }

        var end = 0.0;
        foreach (var track in AllTracks())
        {
            end = Math.Max(end, track.EndTime);
        }

        return end;
    }

    public IEnumerable<TimelineTrack> AllTracks() =>
        ActivationTracks.Cast<TimelineTrack>().Concat(TransformTracks).Concat(AnimatorTracks).Concat(SignalTracks);
}
