using Orvo.Platform.Events;

namespace Orvo.Platform.Timeline;

/// <summary>A configured action fired once when playback crosses <see cref="Time"/>.</summary>
public sealed class SignalMarker
{
    public double Time;

    public ConfiguredAction Action = new();
}
