/*
 * Tests how the language is chosen: an explicit override first, then the locale variables, with
 * English as the fallback. Variables are read through a function, so a dictionary stands in for
 * the environment.
 */
using Orvo.Platform.Services;

namespace Orvo.Platform.Tests.Services;

public sealed class SystemLanguageDetectorTests
{
    /// <summary>
    /// Overrides are trimmed and case-insensitive. Locale values are matched on the whole language
    /// part: ja_JP.UTF-8 gives ja, but jam does not, although it begins with the same letters.
    /// </summary>
    [Theory]
    [InlineData("ja", null, "ja")]
    [InlineData(" JA ", null, "ja")]
    [InlineData("en", "ja_JP.UTF-8", "en")]
    [InlineData(null, "ja_JP.UTF-8", "ja")]
    [InlineData(null, "ja", "ja")]
    [InlineData(null, "en_US.UTF-8", "en")]
    [InlineData(null, "fr_FR", "en")]
    [InlineData(null, "jam", "en")]
    public void TheOverrideWinsOverTheEnvironment(string? overrideCode, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LANG"] = lang };

        Assert.Equal(expected, SystemLanguageDetector.Detect(overrideCode, name => env.GetValueOrDefault(name)));
    }

    [Fact]
    public void LcAllComesBeforeLangAndTheCLocaleIsSkipped()
    {
        // C names no language, so LC_ALL is passed over and LC_MESSAGES decides before LANG is
        // reached. Reading LANG first would give en.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = "C", ["LC_MESSAGES"] = "ja_JP", ["LANG"] = "en_US" };

        Assert.Equal("ja", SystemLanguageDetector.Detect(null, name => env.GetValueOrDefault(name)));
    }

    [Fact]
    public void AnUnknownOverrideIsAClearError()
    {
        // An unsupported override is an error, whereas an unsupported locale such as fr_FR falls
        // back to English.
        var error = Assert.Throws<ArgumentException>(() => SystemLanguageDetector.Detect("de"));

        Assert.StartsWith("--language: expected 'ja' or 'en', got 'de'", error.Message, StringComparison.Ordinal);
    }
}
