using Orvo.Platform.Diagnostics;

namespace Orvo.Platform.Tracking;

/// <summary>
/// The service on a platform that lacks it (desktop, and phones of the other platform): the status is
/// <see cref="TrackingAuthorizationStatus.Authorized"/> and a request answers that at once, before it returns.
/// </summary>
public sealed class TrackingAuthorizationUnavailable : TrackingAuthorization
{
    public override bool IsAvailable => false;

    public override TrackingAuthorizationStatus Status => TrackingAuthorizationStatus.Authorized;

    public override bool IsOsVersionAtLeast14_5 => false;

    public override void Request(Action<TrackingAuthorizationStatus>? answered) => answered?.Invoke(TrackingAuthorizationStatus.Authorized);

    // One instance serves every engine and says nothing, so it keeps no engine's log.
    internal override void BindLog(Log log)
    {
    }
}
