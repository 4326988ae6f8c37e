namespace Orvo.Platform.Desktop.DeepLinks;

/// <summary>The outcome of a hand-over and, unless it was delivered, one line saying why.</summary>
public readonly record struct HandOverResult(HandOverOutcome Outcome, string Reason)
{
    public bool Delivered => Outcome == HandOverOutcome.Delivered;
}
