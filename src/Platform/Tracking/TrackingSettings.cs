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
    private static readonly TrackingAuthorizationStatus[] s_statuses = Enum.GetValues<TrackingAuthorizationStatus>();

    private static readonly TrackingAuthorizationStatus[] s_answers =
        [TrackingAuthorizationStatus.Authorized, TrackingAuthorizationStatus.Denied, TrackingAuthorizationStatus.Restricted];

    /// <summary>Reads the settings; a missing file gives the defaults. A bad field is one line naming the file and the field.</summary>
    public static TrackingSettings Load(string path)
    {
        if (SettingsJson.Read(path, ConfigJson.Context.Tracking, Expected) is not { } file)
        {
            return new TrackingSettings();
        }

        return new TrackingSettings(
            file.Available,
            file.OsVersionAtLeast14_5,
            ReadStatus(path, "$.status", file.Status, s_statuses),
            ReadStatus(path, "$.answer", file.Answer, s_answers));
    }

    /// <summary>The service these settings describe: the local prompt, or none at all.</summary>
    public TrackingAuthorization CreateService() => Available ? new LocalTrackingAuthorization(this) : TrackingAuthorization.Unavailable;

    private static string Expected(string field) => field switch
    {
        "$.status" => ExpectedOneOf(s_statuses),
        "$.answer" => ExpectedOneOf(s_answers),
        _ => "expected true or false",
    };

    private static string ExpectedOneOf(TrackingAuthorizationStatus[] allowed) => "expected one of " + string.Join(", ", allowed.Select(s => $"\"{s}\""));

    /// <summary>The status named exactly as the enum spells it; names differing only in case are refused.</summary>
    private static TrackingAuthorizationStatus ReadStatus(string path, string field, string? name, TrackingAuthorizationStatus[] allowed)
    {
        foreach (var status in allowed)
        {
            if (name == status.ToString())
            {
                return status;
            }
        }

        throw new ContentException(path, field, ExpectedOneOf(allowed));
    }

    /// <summary>The file as written; an absent field keeps its default, a null one is of the wrong kind.</summary>
    internal sealed record Document
    {
        private static readonly TrackingSettings s_defaults = new();

        public bool Available { get; set; } = s_defaults.Available;

        public bool OsVersionAtLeast14_5 { get; set; } = s_defaults.OsVersionAtLeast14_5;

        public string? Status { get; set; } = s_defaults.Status.ToString();

        public string? Answer { get; set; } = s_defaults.Answer.ToString();
    }
}
