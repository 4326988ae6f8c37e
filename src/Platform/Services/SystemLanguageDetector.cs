using System.Globalization;

namespace Orvo.Platform.Services;

/// <summary>
/// Finds the device's system language as the game sees it: "ja" for Japanese, "en" for everything else.
/// A host can override it (the <c>--language ja|en</c> option).
/// </summary>
public static class SystemLanguageDetector
{
    /// <summary>The language codes an override may name.</summary>
    public static IReadOnlyList<string> Supported { get; } = ["ja", "en"];

    /// <summary>
    /// <paramref name="overrideCode"/> when given (throws <see cref="ArgumentException"/> unless it is "ja" or "en"),
    /// otherwise the language of the environment (LC_ALL, LC_MESSAGES, LANG, LANGUAGE in that order) or, when none
    /// is set, of the current UI culture.
    /// </summary>
    public static string Detect(string? overrideCode, Func<string, string?>? environment = null)
    {
        if (overrideCode is not null)
        {
            var code = overrideCode.Trim().ToLowerInvariant();
            return Supported.Contains(code)
                ? code
                : throw new ArgumentException($"--language: expected 'ja' or 'en', got '{overrideCode}'", nameof(overrideCode));
        }

        environment ??= Environment.GetEnvironmentVariable;
        foreach (var name in (string[])["LC_ALL", "LC_MESSAGES", "LANG", "LANGUAGE"])
        {
            if (environment(name) is { Length: > 0 } value && value != "C" && value != "POSIX")
            {
                return FromLocaleName(value);
            }
        }

        return FromLocaleName(CultureInfo.CurrentUICulture.Name);
    }

    /// <summary>"ja" when a locale name such as "ja_JP.UTF-8", "ja-JP" or "ja" names Japanese; otherwise "en".</summary>
    public static string FromLocaleName(string locale)
    {
        // LANGUAGE may list several, "ja:en"; the first one is preferred.
        var first = locale.Split(':')[0];
        var language = first.Split('_', '-', '.', '@')[0];
        return string.Equals(language, "ja", StringComparison.OrdinalIgnoreCase) ? "ja" : "en";
    }
}
