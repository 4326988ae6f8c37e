namespace Orvo.Platform.Desktop.DeepLinks;

/// <summary>How a hand-over to a running game ended.</summary>
public enum HandOverOutcome
{
    /// <summary>The running game confirmed it took the start (and its link, if any).</summary>
    Delivered,

    /// <summary>The running game answered that it does not take this link; the reason says why.</summary>
    Refused,

    /// <summary>No game answered on the endpoint within the time-out.</summary>
    NoAnswer,

    /// <summary>The endpoint or its folder is not this user's alone, so nothing was sent there.</summary>
    Unsafe,
}
