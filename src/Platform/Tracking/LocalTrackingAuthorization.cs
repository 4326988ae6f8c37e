using Orvo.Platform.OutsideServices;

namespace Orvo.Platform.Tracking;

/// <summary>
/// A local stand-in for the phone platform's tracking prompt, driven by <see cref="TrackingSettings"/> so a tester
/// can play each answer: while the status is not determined a request "shows" the prompt, which answers with the
/// configured answer at once (on the frame thread) and keeps it; later requests answer the kept status without a
/// prompt, as the platform does. Every call is logged and recorded in <see cref="Calls"/>; nothing leaves the machine.
/// </summary>
public sealed class LocalTrackingAuthorization(TrackingSettings settings) : TrackingAuthorization
{
    private readonly CallRecord _calls = new();
    private TrackingAuthorizationStatus _status = settings.Status;

    public override bool IsAvailable => true;

    public override TrackingAuthorizationStatus Status => _status;

    public override bool IsOsVersionAtLeast14_5 => settings.OsVersionAtLeast14_5;

    /// <summary>Every request in order: "Prompt Denied" when the prompt was shown, "Request Denied" when it was not.</summary>
    public IReadOnlyList<string> Calls => _calls.Calls;

    public override void Request(Action<TrackingAuthorizationStatus>? answered)
    {
        string call;
        if (Status == TrackingAuthorizationStatus.NotDetermined)
        {
            _status = settings.Answer;
            call = "Prompt " + Status;
        }
        else
        {
            call = "Request " + Status;
        }

        _calls.Add(call);
        EngineLog?.Info("tracking prompt (local stand-in): " + call);
        answered?.Invoke(Status);
    }
}
