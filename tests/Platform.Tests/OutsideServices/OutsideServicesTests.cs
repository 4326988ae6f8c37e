/*
 * Checks local implementations of analytics, attribution and social services, and the loading of
 * their settings from JSON files. Two tests start an engine with OutsideServicesInstaller and
 * resolve the services from its project scope; the others call an SDK or a settings loader
 * directly. Config files go into a temporary folder that belongs to one test instance and is
 * deleted with its contents afterwards. A rule runs through the attribution tests: the API key may
 * be used, but must not appear in a log entry or an error message.
 */
using Orvo.Platform.Content;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Hosting;
using Orvo.Platform.OutsideServices;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Tests.OutsideServices;

public sealed class OutsideServicesTests : IDisposable
{
    /// <summary>
    /// Has the form the loader demands: 26 letters and 6 digits make 32 characters, all upper-case
    /// or numeric.
    /// </summary>
    private const string Key = "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345";

    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-outside").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void TheInstallerBindsEachStandInUnderItsInterfaceFromTheConfigFolder()
    {
        File.WriteAllText(Path.Combine(_dir, "gameanalytics.json"), """{"platforms": [{"platform": "iOS", "gameKey": "k-ios"}, {"platform": "Android", "gameKey": "k-and"}]}""");
        // With two dollar signs only doubled braces are a placeholder, so the single ones stay
        // literal JSON.
        File.WriteAllText(Path.Combine(_dir, "attribution.json"), $$"""{"apiKey": "{{Key}}"}""");
        File.WriteAllText(Path.Combine(_dir, "social.json"), """{"appId": "1234", "initFrames": 3}""");
        // The second argument looks up environment variables. Returning null for every name keeps
        // the machine's real environment out, leaving the files as the only source.
        var settings = OutsideServicesSettings.Load(_dir, _ => null);

        using var game = new HeadlessHarness(new CodeSceneSource().Add("S", _ => { })).Start("S", new OutsideServicesInstaller(settings));
        var scope = game.Engine.ProjectScope;

        // Same object, not just same type: what game code does through the interface is then
        // visible on the concrete class.
        Assert.Same(scope.Resolve<LocalGameAnalyticsSdk>(), scope.Resolve<IGameAnalyticsSdk>());
        Assert.Equal(["k-ios", "k-and"], scope.Resolve<IGameAnalyticsSdk>().Settings.Platforms.Select(p => p.GameKey));
        Assert.Same(scope.Resolve<LocalAttributionSdk>(), scope.Resolve<IAttributionSdk>());
        Assert.Equal(Key, scope.Resolve<AttributionSettings>().ApiKey);
        Assert.Same(scope.Resolve<LocalSocialSdk>(), scope.Resolve<ISocialSdk>());
    }

    [Fact]
    public void SocialInitialisationCompletesOnALaterFrameOnTheFrameLoop()
    {
        using var game = new HeadlessHarness(new CodeSceneSource().Add("S", _ => { })).Start("S", new OutsideServicesInstaller(OutsideServicesSettings.Empty));
        var social = game.Engine.ProjectScope.Resolve<LocalSocialSdk>();
        // Marks "not completed", as no frame count is negative.
        var completedOnFrame = -1L;

        social.Init(() => completedOnFrame = game.Engine.Clock.FrameCount);
        Assert.False(social.IsInitialized);
        // Init is called before the first frame. One step leaves it pending, and the second
        // completes it, so the callback reads a FrameCount of 2.
        game.Step();
        Assert.Equal(-1, completedOnFrame);
        game.Step();

        Assert.True(social.IsInitialized);
        Assert.Equal(2, completedOnFrame);
        social.SetDataProcessingOptions(["LDU"], 1, 1000);
        social.SetDataProcessingOptions([]);
        social.AutoLogAppEventsEnabled = false;
        // The recorded calls keep their order, and the overload without country and state is
        // logged without the two numbers.
        Assert.Equal(["Init (no app id configured)", "InitComplete", "SetDataProcessingOptions [LDU] 1 1000", "SetDataProcessingOptions []", "SetAutoLogAppEventsEnabled false"], social.Calls);
        Assert.All(game.Log.Messages(LogLevel.Info).Where(m => m.StartsWith("social", StringComparison.Ordinal)), m => Assert.Contains("local stand-in, nothing sent", m));
    }

    [Fact]
    public void AttributionHandsOutOneInstancePerKeyAndNeverLogsTheKey()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var sdk = new LocalAttributionSdk(log);

        var instance = sdk.GetInstance(Key);
        Assert.Same(instance, sdk.GetInstance(Key));
        instance.Connect();
        instance.SendEvent("ev", "v");
        instance.UpdateConversionValue(2);
        instance.OptOut();
        Assert.True(instance.IsOptedOut);

        Assert.Equal(1, sdk.InstanceCount);
        Assert.Equal(["Connect", "SendEvent ev v", "UpdateConversionValue 2", "OptOut"], sdk.Calls);
        Assert.All(sink.Entries, e => Assert.DoesNotContain(Key, e.Message, StringComparison.Ordinal));
        // The masked form keeps the first four characters of the key and replaces the rest with
        // four stars, enough to tell keys apart in a log.
        Assert.All(sink.Entries, e => Assert.Contains("ABCD****", e.Message, StringComparison.Ordinal));
    }

    [Fact]
    public void TheEnvironmentKeyWinsAndMalformedKeysAreRefusedWithoutBeingShown()
    {
        var file = Path.Combine(_dir, "attribution.json");
        File.WriteAllText(file, """{"apiKey": "short-secret"}""");
        var e = Assert.Throws<ContentException>(() => AttributionSettings.Load(file, _ => null));
        // The message gives the file, the field, the expected form and only the length of what was
        // found: "short-secret" has 12 characters.
        Assert.Equal($"{file}: $.apiKey: expected 32 upper-case Latin letters and digits (12 characters given)", e.Message);
        Assert.DoesNotContain("short-secret", e.Message, StringComparison.Ordinal);

        // The file still holds the malformed key, so success here shows that the environment's key
        // is taken instead of the file's.
        Assert.Equal(Key, AttributionSettings.Load(file, name => name == AttributionSettings.EnvironmentVariable ? Key : null).ApiKey);
        // An environment key has to pass the same check and is kept out of the message too.
        var bad = Assert.Throws<ContentException>(() => AttributionSettings.Load(file, _ => "lower-case-secret"));
        Assert.DoesNotContain("lower-case-secret", bad.Message, StringComparison.Ordinal);
        // Neither file nor variable is a valid setup: the key is null and nothing is thrown.
        Assert.Null(AttributionSettings.Load(Path.Combine(_dir, "none.json"), _ => null).ApiKey);
    }

    /// <summary>
    /// A list of the wrong type, a missing member and an entry that is not an object. The reported
    /// path goes as deep as the fault, with entries counted from zero.
    /// </summary>
    [Theory]
    [InlineData("""{"platforms": {}}""", "$.platforms")]
    [InlineData("""{"platforms": [{"platform": "iOS"}]}""", "$.platforms[0].gameKey")]
    [InlineData("""{"platforms": [3]}""", "$.platforms[0]")]
    public void BadGameAnalyticsSettingsNameTheField(string json, string field)
    {
        var file = Path.Combine(_dir, "gameanalytics.json");
        File.WriteAllText(file, json);
        Assert.StartsWith($"{file}: {field}: expected", Assert.Throws<ContentException>(() => GameAnalyticsSettings.Load(file)).Message);
    }
}
