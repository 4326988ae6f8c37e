namespace Orvo.Platform.Tracking;

/// <summary>The phone platform's cross-app tracking permission, numbered as that platform numbers it.</summary>
public enum TrackingAuthorizationStatus
{
    Unsupported = -1,
    NotDetermined = 0,
    Restricted = 1,
    Denied = 2,
    Authorized = 3,
}
