/*
 * Checks the tracking permission object used where the platform has no such service: it reports
 * Authorized and answers requests synchronously.
 */
using Orvo.Platform.Services;

namespace Orvo.Platform.Tests.Services;

public sealed class TrackingAuthorizationTests
{
    [Fact]
    public void WithoutTheServiceTrackingIsAuthorizedAndARequestAnswersBeforeReturning()
    {
        var service = TrackingAuthorization.Unavailable;
        var answers = new List<TrackingAuthorizationStatus>();

        service.Request(answers.Add);
        // A null callback is allowed and adds no answer, so the list holds just one entry.
        service.Request(null);

        Assert.Equal([TrackingAuthorizationStatus.Authorized], answers);
        Assert.Equal(TrackingAuthorizationStatus.Authorized, service.Status);
        Assert.False(service.IsAvailable);
        Assert.False(service.IsOsVersionAtLeast14_5);
    }
}
