/*
 * Checks the shared Unavailable service, which reports Authorized, and the local service, which
 * gives the answer named in a JSON settings file. TrackingSettings.Load reads the file and
 * CreateService picks the service. Both call back before Request returns, so the tests read the
 * answers straight away.
 */
using Orvo.Platform.Content;
using Orvo.Platform.Tracking;

namespace Orvo.Platform.Tests.Tracking;

public sealed class TrackingAuthorizationTests
{
    [Fact]
    public void WithoutTheServiceTrackingIsAuthorizedAndARequestAnswersBeforeReturning()
    {
        var service = TrackingAuthorization.Unavailable;
        var answers = new List<TrackingAuthorizationStatus>();

        service.Request(answers.Add);
        // A null callback is accepted and adds nothing, so the list below holds one answer.
        service.Request(null);

        Assert.Equal([TrackingAuthorizationStatus.Authorized], answers);
        Assert.Equal(TrackingAuthorizationStatus.Authorized, service.Status);
        Assert.False(service.IsAvailable);
        Assert.False(service.IsOsVersionAtLeast14_5);
    }

    [Fact]
    public void TheSettingsFileChoosesTheServiceAndABadFieldIsOneLineNamingIt()
    {
        var dir = Directory.CreateTempSubdirectory("orvo-tracking").FullName;
        try
        {
            var path = Path.Combine(dir, "tracking.json");
            // No file has been written yet: a missing one gives the shared Unavailable instance,
            // not an error.
            Assert.Same(TrackingAuthorization.Unavailable, TrackingSettings.Load(path).CreateService());

            // The comment and the trailing comma are not strict JSON, and the loader must accept
            // both.
            File.WriteAllText(path, "// a tester's setting\n{ \"available\": true, \"answer\": \"Restricted\", }");
            var local = Assert.IsType<LocalTrackingAuthorization>(TrackingSettings.Load(path).CreateService());
            var answers = new List<TrackingAuthorizationStatus>();
            Assert.Equal(TrackingAuthorizationStatus.NotDetermined, local.Status);
            local.Request(answers.Add);
            local.Request(answers.Add);
            Assert.Equal([TrackingAuthorizationStatus.Restricted, TrackingAuthorizationStatus.Restricted], answers);
            // The first request prompts; the second is answered without another prompt, yet both
            // callbacks get Restricted.
            Assert.Equal(["Prompt Restricted", "Request Restricted"], local.Calls);

            // NotDetermined is a real status but not allowed as an answer, so Load itself throws,
            // before any service is made.
            File.WriteAllText(path, "{ \"available\": true, \"answer\": \"NotDetermined\" }");
            var error = Assert.Throws<ContentException>(() => TrackingSettings.Load(path));
            Assert.Contains(path, error.Message, StringComparison.Ordinal);
            Assert.Contains("$.answer", error.Message, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', error.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
