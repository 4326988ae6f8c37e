/*
 * Loads privacy settings from the shipped JSON file and from bad files written to a temporary
 * path. The shipped file must give usable values; a bad one must raise a ContentException whose
 * single line names the file and the faulty field.
 */
using Orvo.Platform.Content;
using Wyn;

namespace Orvo.Game.Tests.Privacy;

public sealed class WynPrivacySettingsTests : IDisposable
{
    /// <summary>
    /// A fresh name per instance keeps test cases from sharing a file. File.Delete accepts a
    /// missing file, so the test that writes none can be disposed as well.
    /// </summary>
    private readonly string _path = Path.Combine(Path.GetTempPath(), "privacy-" + Guid.NewGuid().ToString("N") + ".json");

    public void Dispose() => File.Delete(_path);

    [Fact]
    public void TheShippedFileLoadsWithNoConsentServiceAndAFiveSecondTimeOut()
    {
        // Climbs from the build output to the folder holding the solution file. If there is none,
        // the parent becomes null and Path.Combine throws, which ends the loop.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Orvo.slnx")))
        {
            root = Path.GetDirectoryName(root)!;
        }

        var settings = WynPrivacySettings.Load(Path.Combine(root, "content", "config", "privacy.json"));

        Assert.Equal(5.0, settings.ConsentTimeoutSeconds);
        Assert.All(settings.Developers, d => Assert.Equal("", d.ConsentHost));
        Assert.Equal("https://www.orvo-studio.example", settings.Developer(1).WebHost);
        // An index outside the two developers falls back to the first.
        Assert.Equal(settings.Developer(0), settings.Developer(7));
    }

    /// <summary>
    /// Checks stop at the first fault: a zero time-out is reported before the empty developers
    /// array, and developer 0 before the empty second entry. A consent host may be empty but may
    /// not carry a path; a web host may not be empty.
    /// </summary>
    [Theory]
    [InlineData("{", "$: expected a JSON object (")]
    [InlineData("[]", "$: expected a JSON object")]
    [InlineData("{\"developers\":[]}", "$.developers: expected an array of exactly two")]
    [InlineData("{\"consentTimeoutSeconds\":0,\"developers\":[]}", "$.consentTimeoutSeconds: expected a number")]
    [InlineData("{\"developers\":[{\"name\":1,\"consentHost\":\"\",\"webHost\":\"https://a\"},{}]}", "$.developers[0].name: expected a string")]
    [InlineData("{\"developers\":[{\"name\":\"a\",\"consentHost\":\"file:///x\",\"webHost\":\"https://a\"},{}]}", "$.developers[0].consentHost: expected")]
    [InlineData("{\"developers\":[{\"name\":\"a\",\"consentHost\":\"https://h/apps/tracking/\",\"webHost\":\"https://a\"},{}]}", "$.developers[0].consentHost: expected")]
    [InlineData("{\"developers\":[{\"name\":\"a\",\"consentHost\":\"\",\"webHost\":\"\"},{}]}", "$.developers[0].webHost: expected")]
    public void ABadFileIsOneLineNamingTheFileAndTheField(string json, string expected)
    {
        File.WriteAllText(_path, json);

        var error = Assert.Throws<ContentException>(() => WynPrivacySettings.Load(_path));

        Assert.StartsWith(_path + ": ", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }
}
