/*
 * Checks reading typed values from configuration files by file name and path, including fallbacks
 * and the exact text of errors.
 */
using Orvo.Platform.Content;

namespace Orvo.Platform.Tests.Content;

public sealed class ContentConfigTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one opens its own content.
    /// </summary>
    private readonly ContentConfig _config = ContentFixture.Open().Config;

    [Fact]
    public void ReadsTypedValuesByPath()
    {
        Assert.Equal("b.example", _config.Get<string>("game", "hosts[1]"));
        // The ".json" ending and the leading "$." are both optional.
        Assert.Equal(["a.example", "b.example"], _config.Get<string[]>("game.json", "$.hosts"));
        Assert.True(_config.TryGet<bool>("game", "gate.enabled", out var enabled) && enabled);
        Assert.False(_config.TryGet<bool>("game", "gate.missing", out _));
        Assert.False(_config.TryGet<bool>("absent", "x", out _));
        // "limit" is not in the file, so the fallback is returned; Get on the same path throws
        // instead, as tested below.
        Assert.Equal(5, _config.GetOrDefault("game", "limit", 5));
    }

    [Theory]
    [InlineData("rate", "config/game.json: $.rate: expected a number (Int32), found \"fast\"")]
    [InlineData("limit", "config/game.json: $.limit: expected a Int32 here, found nothing")]
    public void WrongOrMissingValueIsOneLineNamingFileAndPath(string path, string message) =>
        Assert.Equal(message, Assert.Throws<ContentException>(() => _config.Get<int>("game", path)).Message);
}
