using System.Text.Json;
using Orvo.Platform.Content;
using Orvo.Platform.Services;

namespace Orvo.Platform.Tracking;

/// <summary>
/// How the local tracking prompt behaves, from <c>content/config/tracking.json</c>:
/// <c>{"available": true, "osVersionAtLeast14_5": true, "status": "NotDetermined", "answer": "Denied"}</c>.
/// With <see cref="Available"/> off (the default, and the truth on this platform) the engine has no tracking service.
/// </summary>
public sealed record TrackingSettings(
    bool Available = false,
    bool OsVersionAtLeast14_5 = true,
    TrackingAuthorizationStatus Status = TrackingAuthorizationStatus.NotDetermined,
    TrackingAuthorizationStatus Answer = TrackingAuthorizationStatus.Authorized)
{
    private static readonly TrackingAuthorizationStatus[] s_answers =
        [TrackingAuthorizationStatus.Authorized, TrackingAuthorizationStatus.Denied, TrackingAuthorizationStatus.Restricted];

    /// <summary>Reads the settings; a missing file gives the defaults. A bad field is one line naming the file and the field.</summary>
    public static TrackingSettings Load(string path)
    {
        if (ConfigJson.ReadObject(path) is not { } root)
        {
            return new TrackingSettings();
        }

        var defaults = new TrackingSettings();
        var statuses = Enum.GetValues<TrackingAuthorizationStatus>();
        return new TrackingSettings(
            Bool(path, root, "available", defaults.Available),
            Bool(path, root, "osVersionAtLeast14_5", defaults.OsVersionAtLeast14_5),
            ReadStatus(path, root, "status", statuses, defaults.Status),
            ReadStatus(path, root, "answer", s_answers, defaults.Answer));
    }

    /// <summary>The service these settings describe: the local prompt, or none at all.</summary>
    public TrackingAuthorization CreateService() => Available ? new LocalTrackingAuthorization(this) : TrackingAuthorization.Unavailable;

    private static bool Bool(string path, JsonElement root, string name, bool fallback)
    {
        if (!root.TryGetProperty(name, out var value))
        {
            return fallback;
        }

        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new ContentException(path, "$." + name, "expected true or false"),
        };
    }

    private static TrackingAuthorizationStatus ReadStatus(string path, JsonElement root, string name, TrackingAuthorizationStatus[] allowed, TrackingAuthorizationStatus fallback)
    {
        if (!root.TryGetProperty(name, out var value))
        {
            return fallback;
        }

        foreach (var status in allowed)
        {
            if (value.ValueKind == JsonValueKind.String && value.GetString() == status.ToString())
            {
                return status;
            }
        }

        throw new ContentException(path, "$." + name, "expected one of " + string.Join(", ", allowed.Select(s => $"\"{s}\"")));
    }
}
