using Orvo.Platform.Analytics;
using Orvo.Platform.Content;
using Orvo.Platform.OutsideServices;

namespace Orvo.Platform.Tests.Analytics;

public sealed class ClickHouseSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orvo-ch-settings").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void TheFileGivesTheServerAndTheEnvironmentOverridesItWithoutShowingThePassword()
    {
        var file = Write("""
            // comments and trailing commas as in every config file
            { "url": "http://127.0.0.1:8123/", "database": "studio", "table": "events_v2", "user": "uploader", "password": "from-file", "batchSize": 500, "timeoutSeconds": 2.5, }
            """);
        var fromFile = ClickHouseSettings.Load(file, _ => null);
        Assert.Equal(new Uri("http://127.0.0.1:8123/"), fromFile.Url);
        Assert.Equal("`studio`.`events_v2`", fromFile.QualifiedTable);
        Assert.Equal(("uploader", "from-file", 500, TimeSpan.FromSeconds(2.5)), (fromFile.User, fromFile.Password, fromFile.BatchSize, fromFile.Timeout));

        var environment = new Dictionary<string, string>
        {
            ["ORVO_CLICKHOUSE_URL"] = "https://ch.example:8443/",
            ["ORVO_CLICKHOUSE_TABLE"] = "other",
            ["ORVO_CLICKHOUSE_PASSWORD"] = "from-env",
            ["ORVO_CLICKHOUSE_USER"] = "",
        };
        var both = ClickHouseSettings.Load(file, environment.GetValueOrDefault);
        Assert.Equal(new Uri("https://ch.example:8443/"), both.Url);
        Assert.Equal("`studio`.`other`", both.QualifiedTable);
        Assert.Equal(("uploader", "from-env", 500), (both.User, both.Password, both.BatchSize));
        Assert.DoesNotContain("from-env", both.ToString());
    }

    [Fact]
    public void TheFileAsReadNeverShowsItsSecrets()
    {
        var server = new ClickHouseSettings.Document { Url = "http://orvo:hunter22@127.0.0.1:8123/", Password = "hunter22" }.ToString();
        var attribution = new AttributionSettings.Document { ApiKey = "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345" }.ToString();

        Assert.DoesNotContain("hunter22", server, StringComparison.Ordinal);
        Assert.DoesNotContain("EFGH", attribution, StringComparison.Ordinal);
    }

    [Fact]
    public void NoFileAndNoVariableMeansNoServerAndTheDefaultNames()
    {
        var settings = ClickHouseSettings.Load(Path.Combine(_dir, "missing.json"), _ => null);
        Assert.Null(settings.Url);
        Assert.Equal(("`orvo`.`events`", "default", ""), (settings.QualifiedTable, settings.User, settings.Password));
        Assert.Null(ClickHouseSettings.Load(Write("""{"url": ""}"""), _ => null).Url);
    }

    [Theory]
    [InlineData("""{"url": "file:///etc/passwd"}""", "$.url", "expected an absolute http or https URL")]
    [InlineData("""{"url": "http://orvo:hunter22@127.0.0.1:8123/"}""", "$.url", "the URL must not carry a user or password")]
    [InlineData("""{"url": 8123}""", "$.url", "expected a string")]
    [InlineData("""{"database": "orvo`; DROP DATABASE x; --"}""", "$.database", "expected a name of letters")]
    [InlineData("""{"table": "1events"}""", "$.table", "expected a name of letters")]
    [InlineData("""{"user": ""}""", "$.user", "expected a non-empty user name")]
    [InlineData("""{"batchSize": 0}""", "$.batchSize", "expected an integer from 1 to 100000")]
    [InlineData("""{"retrySeconds": -1}""", "$.retrySeconds", "expected a number of seconds")]
    [InlineData("""[1]""", "$", "expected a JSON object")]
    [InlineData("""{"password": "hunter22\r\nX-Other: 1"}""", "$.password", "expected printable ASCII characters only")]
    [InlineData("""{"password": " hunter22"}""", "$.password", "expected printable ASCII characters only")]
    [InlineData("""{"user": "orvo\n"}""", "$.user", "expected printable ASCII characters only")]
    public void BadSettingsAreOneLineNamingTheFileAndField(string json, string field, string expected)
    {
        var file = Write(json);
        var e = Assert.Throws<ContentException>(() => ClickHouseSettings.Load(file, _ => null));
        Assert.StartsWith($"{file}: {field}: {expected}", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        Assert.DoesNotContain("hunter22", e.Message);
    }

    [Theory]
    [InlineData("ORVO_CLICKHOUSE_URL", "http://u:hunter22@127.0.0.1/", "the URL must not carry a user or password")]
    [InlineData("ORVO_CLICKHOUSE_URL", "ftp://127.0.0.1/", "expected an absolute http or https URL")]
    [InlineData("ORVO_CLICKHOUSE_DATABASE", "a.b", "expected a name of letters")]
    public void BadVariablesNameTheVariable(string variable, string value, string expected)
    {
        var e = Assert.Throws<ContentException>(() => ClickHouseSettings.Load(Path.Combine(_dir, "none.json"), name => name == variable ? value : null));
        Assert.StartsWith($"environment: {variable}: {expected}", e.Message);
        Assert.DoesNotContain("hunter22", e.Message);
    }

    private string Write(string json)
    {
        var file = Path.Combine(_dir, $"clickhouse{Guid.NewGuid():N}.json");
        File.WriteAllText(file, json);
        return file;
    }
}
