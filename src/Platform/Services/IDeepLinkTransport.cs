namespace Orvo.Platform.Services;

/// <summary>Carries deep links from outside the process (a later start of the game) into an engine's inbox.</summary>
public interface IDeepLinkTransport
{
    /// <summary>Starts posting received links to <paramref name="inbox"/>; false, with <paramref name="reason"/>, when it cannot.</summary>
    bool TryListen(DeepLinkInbox inbox, out string reason);
}
