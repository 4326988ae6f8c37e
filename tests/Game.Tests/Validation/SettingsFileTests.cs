/*
 * Checks that a settings file is accepted or refused in the same way by the game's loader and by
 * the content validator. Each test gets its own temporary folder with an empty config folder
 * inside; Write puts a file there, and Load picks the matching entry of ConfigurationCheck.Loaders
 * by name. Both theories run over the BadFiles table, one looking at the loader's exception and
 * the other at the rows from ConfigurationCheck. The remaining tests cover what is tolerated,
 * which defaults apply, and that shipped files and loaders match one to one.
 */
using Orvo.Platform.Content;
using Orvo.Validation;

namespace Orvo.Game.Tests.Validation;

/// <summary>
/// The settings files of <c>config/</c>: the shapes the shipped files use are accepted, and each bad file is one
/// <see cref="ContentException"/> line naming the file, the field and what was expected, the same from the loader the
/// game runs and from the validator.
/// </summary>
public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// Two complete accounts, put into the consentTimeoutSeconds cases so that the timeout is the
    /// only thing wrong in the file.
    /// </summary>
    private const string Developers = """[{ "name": "A", "consentHost": "", "webHost": "https://a.example" }, { "name": "B", "consentHost": "", "webHost": "https://b.example" }]""";

    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-settings").FullName;

    /// <summary>
    /// Write does not create folders, so config has to exist before a test writes to it.
    /// </summary>
    public SettingsFileTests() => Directory.CreateDirectory(Path.Combine(_dir, ContentFolder.ConfigFolder));

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The last column is the start of the message, not all of it: for the truncated file it stops
    /// at an open parenthesis, leaving the rest unpinned. A file with several faults yields the
    /// first alone, as with developers [null, {}], where $.developers[0] is named. Limits belong to
    /// the file: batchSize may reach 10000 in analytics but 100000 in clickhouse. Tracking names
    /// are case-sensitive, and NotDetermined is allowed as a status but not as an answer.
    /// </summary>
    public static TheoryData<string, string, string, string> BadFiles() => new()
    {
        // file, text, field, what was expected
        { "analytics", """{ "batchSize": 0 }""", "$.batchSize", "expected an integer from 1 to 10000" },
        { "analytics", """{ "batchSize": "5" }""", "$.batchSize", "expected an integer from 1 to 10000" },
        { "analytics", """{ "batchSize": null }""", "$.batchSize", "expected an integer from 1 to 10000" },
        { "analytics", """{ "batchSize": 2.5 }""", "$.batchSize", "expected an integer from 1 to 10000" },
        { "analytics", """{ "retrySeconds": -1 }""", "$.retrySeconds", "expected a number of seconds greater than 0 and at most 86400" },
        { "analytics", """{ "timeoutSeconds": 1e400 }""", "$.timeoutSeconds", "expected a number of seconds greater than 0 and at most 86400" },
        { "analytics", """{ "collectorUrl": 5 }""", "$.collectorUrl", "expected a string holding an http or https URL" },
        { "analytics", """{ "collectorUrl": "ftp://collector.example/" }""", "$.collectorUrl", "expected an absolute http or https URL, got 'ftp://collector.example/'" },
        { "analytics", "[1]", "$", "expected a JSON object" },
        { "analytics", "null", "$", "expected a JSON object" },
        { "analytics", """{ "batchSize": 5 """, "$", "expected a JSON object (" },
        { "clickhouse", """{ "database": "a-b" }""", "$.database", "expected a name of letters, digits and underscores" },
        { "clickhouse", """{ "user": "" }""", "$.user", "expected a non-empty user name" },
        { "clickhouse", """{ "table": 7 }""", "$.table", "expected a string" },
        { "clickhouse", """{ "pollSeconds": "soon" }""", "$.pollSeconds", "expected a number of seconds greater than 0 and at most 86400" },
        { "clickhouse", """{ "batchSize": 100001 }""", "$.batchSize", "expected an integer from 1 to 100000" },
        { "gameanalytics", """{ "platforms": {} }""", "$.platforms", "expected an array of {\"platform\", \"gameKey\"} objects" },
        { "gameanalytics", """{ "platforms": null }""", "$.platforms", "expected an array of {\"platform\", \"gameKey\"} objects" },
        { "gameanalytics", """{ "platforms": [{ "platform": "iOS", "gameKey": "k" }, 3] }""", "$.platforms[1]", "expected an object with \"platform\" and \"gameKey\"" },
        { "gameanalytics", """{ "platforms": [{ "platform": "iOS" }] }""", "$.platforms[0].gameKey", "expected a string" },
        { "gameanalytics", """{ "platforms": [{ "platform": 1, "gameKey": "k" }] }""", "$.platforms[0].platform", "expected a string" },
        { "attribution", """{ "apiKey": 5 }""", "$.apiKey", "expected a string" },
        { "attribution", """{ "apiKey": "short" }""", "$.apiKey", "expected 32 upper-case Latin letters and digits (5 characters given)" },
        { "social", """{ "initFrames": 0 }""", "$.initFrames", "expected an integer from 1 to 600" },
        { "social", """{ "initFrames": null }""", "$.initFrames", "expected an integer from 1 to 600" },
        { "social", """{ "appId": false }""", "$.appId", "expected a string" },
        { "tracking", """{ "available": "yes" }""", "$.available", "expected true or false" },
        { "tracking", """{ "osVersionAtLeast14_5": null }""", "$.osVersionAtLeast14_5", "expected true or false" },
        { "tracking", """{ "status": "notDetermined" }""", "$.status", "expected one of \"NotDetermined\", \"Restricted\", \"Denied\", \"Authorized\"" },
        { "tracking", """{ "answer": "NotDetermined" }""", "$.answer", "expected one of \"Authorized\", \"Denied\", \"Restricted\"" },
        { "tracking", """{ "answer": 3 }""", "$.answer", "expected one of \"Authorized\", \"Denied\", \"Restricted\"" },
        { "privacy", $$"""{ "consentTimeoutSeconds": null, "developers": {{Developers}} }""", "$.consentTimeoutSeconds", "expected a number of seconds greater than 0 and at most 600" },
        { "privacy", $$"""{ "consentTimeoutSeconds": 601, "developers": {{Developers}} }""", "$.consentTimeoutSeconds", "expected a number of seconds greater than 0 and at most 600" },
        { "privacy", """{ "developers": "two" }""", "$.developers", "expected an array of exactly two developer accounts" },
        { "privacy", """{ "developers": [null, {}] }""", "$.developers[0]", "expected an object with \"name\", \"consentHost\" and \"webHost\"" },
        { "privacy", """{ "developers": [{ "name": "A", "consentHost": "", "webHost": "https://a.example" }, { "consentHost": "", "webHost": "https://b.example" }] }""", "$.developers[1].name", "expected a string" },
        { "privacy", """{ "developers": [{ "name": "A", "consentHost": "", "webHost": "https://a.example/privacy" }, {}] }""", "$.developers[0].webHost", "expected an http(s) scheme and host" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileIsOneLineNamingTheFileTheFieldAndWhatWasExpected(string name, string text, string field, string expected)
    {
        var path = Write(name, text);

        var error = Assert.Throws<ContentException>(() => Load(name, path));

        // The loader is given a full path and repeats it in the message, whereas the validator's
        // row names the file relative to the content root.
        Assert.StartsWith($"{path}: {field}: {expected}", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
        Assert.Equal(field, error.JsonPath);
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void TheValidatorReportsABadFileAsTheLoaderDoes(string name, string text, string field, string expected)
    {
        Write(name, text);
        var problems = new List<ContentProblem>();

        using var inspector = new ContentInspector(new ContentSet(new ContentFolder(_dir), new TypeRegistry()));
        new ConfigurationCheck().Check(inspector, problems);

        // The config folder holds the bad file alone, so a single row also shows that the other
        // settings files can be absent without being reported.
        var problem = Assert.Single(problems);
        Assert.Equal($"config/{name}.json", problem.File);
        Assert.Equal(field, problem.JsonPath);
        Assert.StartsWith(expected, problem.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void CommentsTrailingCommasAByteOrderMarkAndUnknownFieldsAreAcceptedAndAbsentFieldsKeepTheirDefaults()
    {
        var analytics = Write("analytics", "\uFEFF// no collector\n{\n  /* none yet */ \"collectorUrl\": null,\n  \"batchSize\": 7,\n  \"BatchSize\": \"ignored: names are matched exactly\",\n  \"later\": { \"x\": [1, 2,], },\n}\n");
        var clickHouse = Write("clickhouse", """{ "url": "", "user": null, "timeoutSeconds": 2.5, }""");
        var tracking = Write("tracking", """{ "available": true, }""");

        var upload = Orvo.Platform.Analytics.AnalyticsUploadSettings.Load(analytics);
        // The function passed as second argument returns null whatever it is asked, so the result
        // rests on the file and the defaults.
        var server = Orvo.Platform.Analytics.ClickHouseSettings.Load(clickHouse, _ => null);
        var prompt = Orvo.Platform.Tracking.TrackingSettings.Load(tracking);

        // The file supplies batchSize 7; the 1 second, 5 minutes and 30 seconds are defaults for
        // fields it leaves out.
        Assert.Equal((null, 7, TimeSpan.FromSeconds(1), TimeSpan.FromMinutes(5), TimeSpan.FromSeconds(30)), (upload.CollectorUrl, upload.BatchSize, upload.RetryDelay, upload.MaxRetryDelay, upload.PollInterval));
        // Comparing with settings that change Timeout alone shows that a null user leaves the
        // default in place, although an empty one is refused.
        Assert.Equal(new Orvo.Platform.Analytics.ClickHouseSettings { Timeout = TimeSpan.FromSeconds(2.5) }, server);
        Assert.Equal(new Orvo.Platform.Tracking.TrackingSettings(Available: true), prompt);
    }

    [Fact]
    public void EveryShippedSettingsFileLoads()
    {
        var shipped = Path.Combine(ContentFolder.Find().Root, ContentFolder.ConfigFolder);

        Assert.All(ConfigurationCheck.Loaders, loader => loader.Load(Path.Combine(shipped, loader.Name + ".json")));
        // Works in both directions: a shipped file with no loader fails, and so does a loader with
        // no file. Both sides are sorted because Directory.GetFiles promises no order. Files in
        // subfolders are not counted.
        Assert.Equal(ConfigurationCheck.Loaders.Select(l => l.Name + ".json").Order(), Directory.GetFiles(shipped, "*.json").Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// Single throws InvalidOperationException when the name matches no loader or more than one.
    /// Assert.Throws does not accept that in place of ContentException, so a mistyped name in the
    /// table fails the test.
    /// </summary>
    private static void Load(string name, string path) => ConfigurationCheck.Loaders.Single(l => l.Name == name).Load(path);

    private string Write(string name, string text)
    {
        var path = Path.Combine(_dir, ContentFolder.ConfigFolder, name + ".json");
        File.WriteAllText(path, text);
        return path;
    }
}
