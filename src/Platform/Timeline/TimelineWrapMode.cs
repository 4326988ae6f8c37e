namespace Orvo.Platform.Timeline;

/// <summary>What a director does when its timeline reaches the end.</summary>
public enum TimelineWrapMode
{
    /// <summary>Stays playing, evaluated at the last instant, until stopped.</summary>
    Hold,

    /// <summary>Stops; the targets keep what the last evaluation gave them.</summary>
    None,
}
