/*
 * Reports tracking consent from the engine's tracking service; when that service is unavailable,
 * both the query and the request answer NotDetermined in the editor and Authorized elsewhere.
 */
using Orvo.Platform;

namespace Wyn.Att;

/// <summary>The platform adapter of the tracking-authorization request.</summary>
public static class WynAtt
{
    public enum kStatus
    {
        Unsupported = -1,
        NotDetermined = 0,
        Restricted = 1,
        Denied = 2,
        Authorized = 3,
    }

    public static kStatus GetStatus()
    {
        var service = Engine.Current.Tracking;
        if (!service.IsAvailable)
        {
            return WynKit.IsEditor ? kStatus.NotDetermined : kStatus.Authorized;
        }

        return CastStatus((int)service.Status);
    }

    /// <summary>
    /// Without the service the callback runs before this method returns; a null callback still lets
    /// the request go out.
    /// </summary>
    public static void Request(Action<kStatus>? callback)
    {
        var service = Engine.Current.Tracking;
        if (!service.IsAvailable)
        {
            callback?.Invoke(WynKit.IsEditor ? kStatus.NotDetermined : kStatus.Authorized);
            return;
        }

        service.Request(status => callback?.Invoke(CastStatus((int)status)));
    }

    public static bool IsIOSVersionMoreThan_14_5()
    {
        var service = Engine.Current.Tracking;
        return service.IsAvailable ? service.IsOsVersionAtLeast14_5 : WynKit.IsEditor;
    }

    /// <summary>
    /// The cast is unchecked: 3 becomes Authorized, while 7 passes through as an unnamed value.
    /// </summary>
    public static kStatus CastStatus(int iStatus) => (kStatus)iStatus;
}
