using Orvo.Platform.Diagnostics;

namespace Orvo.Platform.Tracking;

/// <summary>
/// The phone platform's tracking-authorization service: the current status, the system prompt, and the OS version
/// it exists from. <see cref="Unavailable"/> is what every platform this game runs on has.
/// </summary>
public abstract class TrackingAuthorization
{
    /// <summary>A platform without the service: tracking counts as allowed and no prompt exists.</summary>
    public static TrackingAuthorization Unavailable { get; } = new TrackingAuthorizationUnavailable();

    /// <summary>Whether the platform has the service at all.</summary>
    public abstract bool IsAvailable { get; }

    public abstract TrackingAuthorizationStatus Status { get; }

    /// <summary>Whether the OS is version 14.5 or later of the platform that has the service.</summary>
    public abstract bool IsOsVersionAtLeast14_5 { get; }

    /// <summary>Asks for permission; <paramref name="answered"/> (when not null) receives the status on the frame thread.</summary>
    public abstract void Request(Action<TrackingAuthorizationStatus>? answered);

    /// <summary>The log of the engine this service was handed to, for services that say what they do.</summary>
    protected Log? EngineLog { get; private set; }

    internal virtual void BindLog(Log log) => EngineLog = log;
}
